using System.Net.Sockets;
using System.Text;

namespace KnightLane.DevServer;

/// <summary>Bounded reads with a time-out, so that a silent or endless client cannot hold a server.</summary>
internal static class StreamReads
{
    /// <summary>Reads one line ended by a line feed (the line feed and a carriage return before it dropped).</summary>
    public static async Task<string> ReadLineAsync(NetworkStream stream, int maxLength, TimeSpan timeOut, CancellationToken stop)
    {
        var line = new StringBuilder();
        byte[] one = new byte[1];
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(timeOut);
        while (true)
        {
            if (await stream.ReadAsync(one, limit.Token).ConfigureAwait(false) == 0)
            {
                throw new IOException("The client closed the connection inside a line.");
            }

            if (one[0] == '\n')
            {
                return line.ToString().TrimEnd('\r');
            }

            if (line.Length >= maxLength)
            {
                throw new InvalidDataException($"The client sent a line longer than {maxLength} bytes.");
            }

            line.Append((char)one[0]);
        }
    }

    /// <summary>Fills <paramref name="buffer"/>, or returns false when the client closed before its first byte.</summary>
    public static async Task<bool> ReadExactlyAsync(NetworkStream stream, Memory<byte> buffer, TimeSpan? timeOut, CancellationToken stop)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        if (timeOut is { } t)
        {
            limit.CancelAfter(t);
        }

        int have = 0;
        while (have < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer[have..], limit.Token).ConfigureAwait(false);
            if (n == 0)
            {
                return have == 0 ? false : throw new IOException("The client closed the connection inside a frame.");
            }

            have += n;
        }

        return true;
    }

    public static Task WriteLineAsync(NetworkStream stream, string line, CancellationToken stop) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(line + "\n"), stop).AsTask();
}
