using System.Text;
using Tools;

namespace XNetWork;

/// <summary>
/// Writes game message frames: a 2-byte big-endian length (10 + payload), type, module id, message id,
/// code, three reserved zero bytes, then the Base64 text of the body.
/// </summary>
public static class GameMessageFrame
{
    public const int HeaderSize = FrameHeader.Size;

    /// <summary>The largest Base64 payload the 16-bit length field can describe.</summary>
    public const int MaxPayloadSize = ushort.MaxValue - FrameHeader.LengthBias;

    /// <summary>Frames <paramref name="data"/> (a byte string); ids are taken modulo 65536.</summary>
    /// <exception cref="ArgumentException">The encoded body is longer than <see cref="MaxPayloadSize"/>.</exception>
    public static byte[] Build(int moduleId, int msgId, string data, int msgType = 1, int code = 0)
    {
        string payload = Crypt.Base64Encode(data);
        if (payload.Length > MaxPayloadSize)
        {
            throw new ArgumentException(
                $"The message body encodes to {payload.Length} bytes; a frame holds at most {MaxPayloadSize}.", nameof(data));
        }

        byte[] frame = new byte[HeaderSize + payload.Length];
        FrameHeader.For(payload.Length, msgType, moduleId, msgId, code).Write(frame);
        Encoding.ASCII.GetBytes(payload, frame.AsSpan(HeaderSize));
        return frame;
    }
}
