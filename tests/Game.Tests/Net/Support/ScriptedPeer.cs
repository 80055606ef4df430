/*
 * Plays the server side of a TCP connection on loopback, one client at a time. The constructor
 * starts listening, a test points its client at Port, and AcceptAsync must finish before any send
 * or read, since those use the accepted socket. Waits are bounded by a ten-second token, so a
 * silent client ends in a cancellation exception and not in a hang.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KnightLane.Game.Tests.Net.Support;

/// <summary>A loopback server whose every byte the test writes by hand, to feed the client bad or odd input.</summary>
public sealed class ScriptedPeer : IAsyncDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly TcpListener listener;
    private Socket? peer;

    /// <param name="address">The loopback address to listen on; IPv4's when null.</param>
    public ScriptedPeer(IPAddress? address = null)
    {
        // Port 0 lets the system pick a free port, which Port then reads back.
        listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        listener.Start();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public async Task AcceptAsync()
    {
        using var limit = new CancellationTokenSource(Wait);
        peer = await listener.AcceptSocketAsync(limit.Token);
    }

    public async Task SendAsync(byte[] bytes)
    {
        using var limit = new CancellationTokenSource(Wait);
        await peer!.SendAsync(bytes, SocketFlags.None, limit.Token);
    }

    /// <summary>
    /// Latin-1 turns each character up to 0xFF into the one byte of the same value.
    /// </summary>
    public Task SendAsync(string text) => SendAsync(Encoding.Latin1.GetBytes(text));

    public async Task<byte[]> ReadExactlyAsync(int count)
    {
        using var limit = new CancellationTokenSource(Wait);
        byte[] buffer = new byte[count];
        int have = 0;
        // A receive may return fewer bytes than asked for, so the loop goes on until the count is
        // reached; the one time limit covers the whole read.
        while (have < count)
        {
            int n = await peer!.ReceiveAsync(buffer.AsMemory(have), SocketFlags.None, limit.Token);
            if (n == 0)
            {
                throw new IOException("client closed");
            }

            have += n;
        }

        return buffer;
    }

    /// <summary>
    /// Reads byte by byte so that nothing after the newline is consumed. The newline is dropped,
    /// but a '\r' before it stays in the result.
    /// </summary>
    public async Task<string> ReadLineAsync()
    {
        var line = new StringBuilder();
        while (true)
        {
            byte b = (await ReadExactlyAsync(1))[0];
            if (b == '\n')
            {
                return line.ToString();
            }

            line.Append((char)b);
        }
    }

    /// <summary>True when the client closed its side (read returns 0) within the wait.</summary>
    public async Task<bool> ClientClosedAsync()
    {
        // Data still arriving is read and thrown away until the close. Running out of time throws
        // and does not return false.
        using var limit = new CancellationTokenSource(Wait);
        byte[] buffer = new byte[256];
        while (true)
        {
            try
            {
                if (await peer!.ReceiveAsync(buffer, SocketFlags.None, limit.Token) == 0)
                {
                    return true;
                }
            }
            catch (SocketException ex) when (ex.SocketErrorCode == SocketError.ConnectionReset)
            {
                return true; // closed with data still unread on its side
            }
        }
    }

    /// <summary>
    /// The listener stays open, so a test can accept another connection afterwards.
    /// </summary>
    public void ClosePeer()
    {
        peer?.Dispose();
        peer = null;
    }

    public ValueTask DisposeAsync()
    {
        peer?.Dispose();
        listener.Stop();
        listener.Dispose();
        return ValueTask.CompletedTask;
    }
}
