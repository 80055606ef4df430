/*
 * Checks the limit on the length of a response body, both for a limit passed in and for one taken
 * from the scene. ServeOnce runs a one-request server in the background and hands back its address
 * and task; the test makes an HttpGet, polls until it is completed and then awaits the server.
 * Bodies are sent with a Content-Length or chunked, as a chunked one does not tell its size in
 * advance.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using KnightLane.Engine.Net;

namespace KnightLane.Engine.Tests.Net;

public sealed class HttpGetTests
{
    /// <summary>Answers one request on loopback with a body of <paramref name="size"/> bytes, with or without its length.</summary>
    private static async Task<(string Url, Task Served)> ServeOnce(int size, bool chunked)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        string url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/file";
        async Task Serve()
        {
            try
            {
                using var client = await listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(10));
                var stream = client.GetStream();
                _ = await stream.ReadAsync(new byte[4096]).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
                string head = chunked
                    ? "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"
                    : $"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                byte[] body = new byte[size];
                if (chunked)
                {
                    // A chunk starts with its size in hexadecimal: 5000 is sent as 1388.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"{size:X}\r\n"));
                    await stream.WriteAsync(body);
                    // Closes the data chunk and adds the chunk of size zero that ends the body;
                    // without it the client would not see a complete response.
                    await stream.WriteAsync("\r\n0\r\n\r\n"u8.ToArray());
                }
                else
                {
                    await stream.WriteAsync(body);
                }
            }
            catch (IOException)
            {
                // the client may hang up once it has seen enough
            }
            finally
            {
                listener.Stop();
            }
        }
        // Serve runs to its first await and goes on in the background, so the caller can start its
        // request. The listener is already listening by then, and an early connection waits in its
        // queue.
        return (url, Serve());
    }

    /// <summary>
    /// The limit itself is still allowed: 1000 bytes pass and 1001 do not.
    /// </summary>
    [Theory]
    [InlineData(1000, false, true)]
    [InlineData(1000, true, true)]
    [InlineData(1001, false, false)]
    [InlineData(5000, true, false)]
    public async Task A_body_longer_than_the_limit_is_an_error(int size, bool chunked, bool read)
    {
        var (url, served) = await ServeOnce(size, chunked);
        var get = new HttpGet(url, 10, bodyLimitBytes: 1000);
        await WaitFor(get);
        // Awaited so that a server failure other than an IOException fails the test too.
        await served;

        Assert.Equal(read, get.Bytes is not null);
        if (read)
        {
            Assert.Equal(size, get.Bytes!.Length);
            Assert.Null(get.Error);
        }
        else
        {
            Assert.Equal("the body is longer than the limit of 1000 bytes", get.Error);
        }
    }

    [Fact]
    public void The_limit_comes_from_the_current_scene()
    {
        // The new scene is never passed to HttpGet: making it is enough for it to become the
        // current one.
        var scene = new KnightLane.Engine.Scene(new Threading.MainThreadQueue());
        scene.Services.HttpBodyLimitBytes = 42;
        // The request need not succeed, as the limit is known right after construction.
        Assert.Equal(42, new HttpGet("http://127.0.0.1:1/none", 1).BodyLimitBytes);
    }

    private static async Task WaitFor(HttpGet get)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        while (!get.IsCompleted)
        {
            await Task.Delay(5, limit.Token);
        }
    }
}
