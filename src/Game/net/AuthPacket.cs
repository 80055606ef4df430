using System.Buffers.Binary;
using System.Text;

namespace XNetWork;

/// <summary>
/// Reads the gate server's authentication reply: a 2-byte big-endian length, then that many bytes of text.
/// A reply split over several chunks is collected until complete; nothing past the received bytes is read.
/// </summary>
public sealed class AuthPacket
{
    private readonly Lock gate = new();
    private readonly byte[] pending = new byte[2 + ushort.MaxValue];
    private int have;

    /// <summary>The reply as a byte string once it is complete; null before.</summary>
    public string? Reply { get; private set; }

    /// <summary>Feeds a received chunk; true once the reply is complete.</summary>
    public bool WriteData(byte[] buffer, int count)
    {
        WriteData(buffer, 0, count);
        return Reply is not null;
    }

    /// <summary>Feeds received bytes and returns how many belong to the reply; the rest follow it in the stream.</summary>
    public int WriteData(byte[] buffer, int offset, int count)
    {
        lock (gate)
        {
            if (Reply is not null)
            {
                return 0;
            }

            int used = 0;
            if (have < 2)
            {
                used = Math.Min(2 - have, count);
                Buffer.BlockCopy(buffer, offset, pending, have, used);
                have += used;
                if (have < 2)
                {
                    return used;
                }
            }

            int total = 2 + BinaryPrimitives.ReadUInt16BigEndian(pending);
            int take = Math.Min(total - have, count - used);
            Buffer.BlockCopy(buffer, offset + used, pending, have, take);
            have += take;
            used += take;
            if (have == total)
            {
                Reply = Encoding.Latin1.GetString(pending, 2, total - 2);
                NetLog.Info("command msg is:" + Encoding.UTF8.GetString(pending, 2, total - 2));
            }

            return used;
        }
    }
}
