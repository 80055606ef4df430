/*
 * Listens on a loopback port and serves one client at a time: it reads the request up to the blank
 * line, ignores what it says and sends the fixed reply. The constructor starts the loop and
 * DisposeAsync ends it and waits for it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KnightLane.App.Tests;

/// <summary>A loopback version service that answers every request with the same JSON record.</summary>
internal sealed class VersionStub : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port; Url reads the chosen one back, which works only
    /// after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task serving;

    public VersionStub(string json)
    {
        listener.Start();
        serving = ServeAsync(Encoding.UTF8.GetBytes(json));
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>A port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync(byte[] body)
    {
        // The length is counted in encoded bytes, not characters, since the two differ for text
        // beyond ASCII.
        byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        try
        {
            while (true)
            {
                using Socket client = await listener.AcceptSocketAsync(stop.Token);
                var request = new StringBuilder();
                byte[] buffer = new byte[4096];
                // A request may arrive in several pieces, so the test is made on all text received
                // so far.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await client.ReceiveAsync(buffer, SocketFlags.None, stop.Token);
                    if (n == 0)
                    {
                        break;
                    }

                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                await client.SendAsync(head, SocketFlags.None, stop.Token);
                await client.SendAsync(body, SocketFlags.None, stop.Token);
            }
        }
        catch (OperationCanceledException)
        {
            // stopped
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first so that the pending accept ends with the exception the loop
        // catches; stopping the listener first would end it with a socket error instead. The loop
        // is awaited before the objects it uses are disposed.
        await stop.CancelAsync();
        listener.Stop();
        await serving;
        listener.Dispose();
        stop.Dispose();
    }
}
