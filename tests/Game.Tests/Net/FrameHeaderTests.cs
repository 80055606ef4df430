/*
 * Checks the header of a game frame from two sides: written and read back by the same type, and
 * written by the frame builder and read by the header type. No socket is involved. The second test
 * is the one that catches a change of layout made on one side alone.
 */
using XNetWork;

namespace KnightLane.Game.Tests.Net;

public sealed class FrameHeaderTests
{
    [Theory]
    [InlineData(0, 1, 1, 101, 0)]
    [InlineData(64, 2, 65535, 902, 7)]
    [InlineData(GameMessageFrame.MaxPayloadSize, 255, 9, 1, 65535)]
    public void A_written_header_reads_back_and_declares_its_payload(int payload, int type, int module, int msg, int code)
    {
        byte[] bytes = new byte[FrameHeader.Size];
        // Filled first, so a byte that Write leaves untouched reads back as 0xEE and the
        // comparison fails.
        bytes.AsSpan().Fill(0xEE);
        FrameHeader.For(payload, type, module, msg, code).Write(bytes);

        var read = FrameHeader.Read(bytes);
        Assert.Equal((payload, type, module, msg, code, true), (read.PayloadSize, read.MsgType, read.ModuleId, read.MsgId, read.Code, read.ReservedZero));
        Assert.Equal([(byte)((payload + 10) >> 8), (byte)(payload + 10)], bytes[..2]); // big-endian length of 10 + payload
    }

    [Fact]
    public void The_frame_writer_and_the_reader_agree_on_the_header()
    {
        byte[] frame = GameMessageFrame.Build(9, 901, "hi", 1, 3);
        var header = FrameHeader.Read(frame);
        Assert.Equal((9, 901, 3), (header.ModuleId, header.MsgId, header.Code));
        Assert.Equal(frame.Length - FrameHeader.Size, header.PayloadSize);
        Assert.Throws<ArgumentException>(() => FrameHeader.Read(frame.AsSpan(0, FrameHeader.Size - 1)));
    }
}
