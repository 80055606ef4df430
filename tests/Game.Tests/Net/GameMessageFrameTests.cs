/*
 * Pins down the bytes of a built game frame: a 12-byte header with big-endian numbers, then the
 * body as Base64 text. The length field counts the body and the last 10 header bytes, so the
 * encoded body can take at most 65535 - 10 = 65525 bytes.
 */
using System.Buffers.Binary;
using XNetWork;

namespace KnightLane.Game.Tests.Net;

public class GameMessageFrameTests
{
    /// <summary>
    /// Ids are cut to their low 16 bits: 70000 goes out as 4464 and 65537 as 1. "abc" becomes 4
    /// characters of Base64, which gives 12 + 4 = 16 bytes and 14 in the length field.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "", 12, 10)]
    [InlineData(70000, 2, "", 12, 10)]
    [InlineData(3, 65537, "abc", 16, 14)]
    public void Header_carries_length_type_ids_and_zero_code(int module, int msg, string data, int size, int lengthField)
    {
        byte[] frame = GameMessageFrame.Build(module, msg, data);

        Assert.Equal(size, frame.Length);
        Assert.Equal(lengthField, BinaryPrimitives.ReadUInt16BigEndian(frame));
        Assert.Equal(1, frame[2]);
        Assert.Equal(module % 65536, BinaryPrimitives.ReadUInt16BigEndian(frame.AsSpan(3)));
        Assert.Equal(msg % 65536, BinaryPrimitives.ReadUInt16BigEndian(frame.AsSpan(5)));
        Assert.Equal([0, 0, 0, 0, 0], frame[7..12]);
    }

    [Theory]
    [InlineData(49143, true)]  // encodes to 65524 bytes
    [InlineData(49146, false)] // encodes to 65528 bytes
    public void The_encoded_body_must_fit_the_16_bit_length(int dataLength, bool fits)
    {
        string data = new('x', dataLength);
        if (fits)
        {
            Assert.Equal(65524 + 12, GameMessageFrame.Build(1, 1, data).Length);
        }
        else
        {
            var ex = Assert.Throws<ArgumentException>(() => GameMessageFrame.Build(1, 1, data));
            Assert.Equal("data", ex.ParamName);
            Assert.Contains("65525", ex.Message);
        }
    }
}
