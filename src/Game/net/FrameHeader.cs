using System.Buffers.Binary;

namespace XNetWork;

/// <summary>
/// The 12-byte header of a game message frame: a 2-byte big-endian length (10 + the payload's length), the
/// message type, the module id, the message id and the code (2 bytes each, big-endian), three reserved bytes.
/// </summary>
public readonly record struct FrameHeader(int Length, int MsgType, int ModuleId, int MsgId, int Code, bool ReservedZero = true)
{
    public const int Size = 12;

    /// <summary>What the length field counts beyond the payload: the header less the length field itself.</summary>
    public const int LengthBias = Size - 2;

    /// <summary>The payload's length the length field declares; 0 or less for none.</summary>
    public int PayloadSize => Length - LengthBias;

    /// <summary>The header of a frame of <paramref name="payloadSize"/> bytes; ids and code taken modulo 65536.</summary>
    public static FrameHeader For(int payloadSize, int msgType, int moduleId, int msgId, int code) =>
        new(payloadSize + LengthBias, msgType, moduleId, msgId, code);

    /// <summary>Reads the header at the start of <paramref name="bytes"/>.</summary>
    /// <exception cref="ArgumentException">Fewer than <see cref="Size"/> bytes.</exception>
    public static FrameHeader Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Size)
        {
            throw new ArgumentException($"a frame header is {Size} bytes; got {bytes.Length}", nameof(bytes));
        }
        return new FrameHeader(
            BinaryPrimitives.ReadUInt16BigEndian(bytes),
            bytes[2],
            BinaryPrimitives.ReadUInt16BigEndian(bytes[3..]),
            BinaryPrimitives.ReadUInt16BigEndian(bytes[5..]),
            BinaryPrimitives.ReadUInt16BigEndian(bytes[7..]),
            bytes[9] == 0 && bytes[10] == 0 && bytes[11] == 0);
    }

    /// <summary>Writes the header at the start of <paramref name="bytes"/>, reserved bytes zero.</summary>
    public void Write(Span<byte> bytes)
    {
        if (bytes.Length < Size)
        {
            throw new ArgumentException($"a frame header is {Size} bytes; got {bytes.Length}", nameof(bytes));
        }
        BinaryPrimitives.WriteUInt16BigEndian(bytes, (ushort)Length);
        bytes[2] = (byte)MsgType;
        BinaryPrimitives.WriteUInt16BigEndian(bytes[3..], (ushort)ModuleId);
        BinaryPrimitives.WriteUInt16BigEndian(bytes[5..], (ushort)MsgId);
        BinaryPrimitives.WriteUInt16BigEndian(bytes[7..], (ushort)Code);
        bytes[9..Size].Clear();
    }
}
