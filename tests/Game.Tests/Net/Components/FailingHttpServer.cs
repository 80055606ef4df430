/*
 * Listens on a loopback port chosen by the system and serves one connection at a time from a
 * background task started in the constructor. The task reads a request's head, counts it and
 * replies 503, until DisposeAsync cancels the shared token and waits for the loop to end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KnightLane.Game.Tests.Net.Components;

/// <summary>A loopback web server that answers every request with 503 and counts them.</summary>
public sealed class FailingHttpServer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task serving;
    /// <summary>
    /// Written by the serving task and read by the test's thread, hence the Interlocked and
    /// Volatile access.
    /// </summary>
    private int requests;

    public FailingHttpServer()
    {
        listener.Start();
        serving = ServeAsync();
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public int Requests => Volatile.Read(ref requests);

    private async Task ServeAsync()
    {
        byte[] reply = Encoding.ASCII.GetBytes("HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        try
        {
            while (true)
            {
                using Socket client = await listener.AcceptSocketAsync(stop.Token);
                var head = new StringBuilder();
                byte[] buffer = new byte[4096];
                // A head can arrive in several pieces, so reading goes on until the blank line
                // that ends it.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await client.ReceiveAsync(buffer, SocketFlags.None, stop.Token);
                    if (n == 0)
                    {
                        break;
                    }

                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                // Counted before the reply goes out, so a client that has its answer is already
                // included.
                Interlocked.Increment(ref requests);
                await client.SendAsync(reply, SocketFlags.None, stop.Token);
            }
        }
        catch (OperationCanceledException)
        {
            // stopped
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        await serving;
        listener.Dispose();
        stop.Dispose();
    }
}
