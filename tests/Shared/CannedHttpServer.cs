/*
 * Answers HTTP requests on a free loopback port with one prepared reply, so client code can be
 * tested without an outside network. The constructor starts the listener and the accept loop; a
 * test then sends requests to Url and checks Requests. The loop serves one connection at a time
 * until DisposeAsync cancels it and waits for its end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KnightLane.Tests.Shared;

/// <summary>A loopback web server that answers every request with the same status and body, and counts the requests.</summary>
public sealed class CannedHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only after Start, which is
    /// why Url reads it from the endpoint.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task serving;
    private int requests;

    /// <param name="status">The status line's code and reason, for example "200 OK" or "503 Service Unavailable".</param>
    public CannedHttpServer(string status, string body = "", string contentType = "application/json")
    {
        listener.Start();
        byte[] payload = Encoding.UTF8.GetBytes(body);
        // Content-Length counts the encoded bytes, not characters: a body of "é" has length 2.
        byte[] head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n");
        serving = ServeAsync([.. head, .. payload]);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public int Requests => Volatile.Read(ref requests);

    /// <summary>A port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync(byte[] reply)
    {
        try
        {
            while (true)
            {
                using Socket client = await listener.AcceptSocketAsync(stop.Token);
                var request = new StringBuilder();
                byte[] buffer = new byte[4096];
                // A request can arrive in several pieces, so reading goes on until the blank line
                // that ends the headers. A request body is not waited for.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await client.ReceiveAsync(buffer, SocketFlags.None, stop.Token);
                    if (n == 0)
                    {
                        break;
                    }

                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                // Counted before the reply goes out, so a client that has its answer finds its
                // request in the count.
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
        // Cancelling first ends a pending accept with the exception the loop catches. The loop
        // must finish before the token source it uses is disposed.
        await stop.CancelAsync();
        listener.Stop();
        await serving;
        listener.Dispose();
        stop.Dispose();
    }
}
