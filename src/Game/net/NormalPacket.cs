using System.Text;
using Tools;

namespace XNetWork;

/// <summary>
/// Cuts the gate server's byte stream into game messages and hands each decoded body to the sink.
/// Chunks may hold any number of whole or partial frames; a header may be split at any byte.
/// </summary>
public sealed class NormalPacket
{
    private readonly INetMessageSink sink;
    private readonly Lock gate = new();

    private byte[] packetBytes = null!;
    private byte[] cmdHeaderBuffer = null!;
    private byte[] decodeBuffer = null!;
    private int packetDataSize;
    private int packetDataHaveSize;
    private bool isWaitingData;
    private int msgSize;
    private int msgType;
    private int moduleID;
    private int msgID;
    private int code;
    private int cmdHeaderSize;
    private long delivered;

    public NormalPacket(INetMessageSink sink)
    {
        this.sink = sink;
        Reset();
    }

    /// <summary>Fresh buffers and all counters and header fields 0.</summary>
    public void Reset()
    {
        lock (gate)
        {
            packetBytes = new byte[(int)TCPCmdPacketSize.MaxSize];
            cmdHeaderBuffer = new byte[GameMessageFrame.HeaderSize];
            decodeBuffer = new byte[Crypt.Base64DecodedMaxLength(packetBytes.Length)];
            isWaitingData = false;
            ClearMessage();
        }
    }

    /// <summary>Messages handed to the sink since this reassembler was made.</summary>
    public long Delivered => Interlocked.Read(ref delivered);

    /// <summary>True while part of a message has been received and the rest is still awaited.</summary>
    public bool InsideMessage
    {
        get
        {
            lock (gate)
            {
                return isWaitingData || cmdHeaderSize > 0;
            }
        }
    }

    /// <summary>Consumes <paramref name="count"/> received bytes starting at <paramref name="offset"/>.</summary>
    /// <exception cref="InvalidDataException">A header that cannot start a message: the stream is out of step.</exception>
    public bool WriteData(byte[] buffer, int offset, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length - offset);

        lock (gate)
        {
            while (count > 0)
            {
                int used = isWaitingData ? TakePayload(buffer, offset, count) : TakeHeader(buffer, offset, count);
                offset += used;
                count -= used;
            }

            return true;
        }
    }

    private int TakeHeader(byte[] buffer, int offset, int count)
    {
        int h = Math.Min(GameMessageFrame.HeaderSize - cmdHeaderSize, count);
        Buffer.BlockCopy(buffer, offset, cmdHeaderBuffer, cmdHeaderSize, h);
        cmdHeaderSize += h;
        if (cmdHeaderSize < GameMessageFrame.HeaderSize)
        {
            return h;
        }

        var header = FrameHeader.Read(cmdHeaderBuffer);
        // A frame shorter than its own header, or reserved bytes that are not zero, means the stream is out of
        // step (a repeated authentication reply, stray bytes): reading on would only misread what follows.
        if (header.PayloadSize < 0)
        {
            throw new InvalidDataException($"a game message's length field says {header.Length}, less than the {FrameHeader.LengthBias} header bytes it counts");
        }

        if (!header.ReservedZero)
        {
            throw new InvalidDataException("a game message's reserved header bytes are not zero");
        }

        msgSize = header.Length;
        msgType = header.MsgType;
        moduleID = header.ModuleId;
        msgID = header.MsgId;
        code = header.Code;
        NetLog.Trace($"NormalPacket msg size is:{msgSize} msg type is:{msgType} module id is:{moduleID}msg id is:{msgID} code is:{code}");

        int payloadSize = header.PayloadSize;
        if (payloadSize > 0)
        {
            isWaitingData = true;
            packetDataSize = payloadSize;
            packetDataHaveSize = 0;
        }
        else
        {
            // A length field of 10 declares no payload: deliver an empty body and read on.
            Deliver(string.Empty);
        }

        return h;
    }

    private int TakePayload(byte[] buffer, int offset, int count)
    {
        int m = Math.Min(count, packetDataSize - packetDataHaveSize);
        Buffer.BlockCopy(buffer, offset, packetBytes, packetDataHaveSize, m);
        packetDataHaveSize += m;
        if (packetDataHaveSize == packetDataSize)
        {
            int n = Crypt.Base64Decode(packetBytes.AsSpan(0, packetDataSize), decodeBuffer);
            Deliver(n < 0 ? Crypt.DecodeError : n == 0 ? string.Empty : Encoding.Latin1.GetString(decodeBuffer, 0, n));
            isWaitingData = false;
        }

        return m;
    }

    private void Deliver(string content)
    {
        Interlocked.Increment(ref delivered);
        // Lock order: this parser, then the sink's queue.
        sink.PushMsg(msgType, moduleID, msgID, code, content);
        ClearMessage();
    }

    private void ClearMessage()
    {
        packetDataSize = packetDataHaveSize = 0;
        msgSize = msgType = moduleID = msgID = code = 0;
        cmdHeaderSize = 0;
    }
}
