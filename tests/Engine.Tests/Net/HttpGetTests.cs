/*
 * Runs HttpGet against one-shot loopback TCP servers to pin down its body limit, its stall limit
 * and where its default limit comes from. ServeOnce and ServeTrickle each start listening, then
 * return the URL with a task that is already serving, so a test can connect at once. The tests
 * build an HttpGet, poll it to completion through WaitFor, and also await the server task, which
 * brings up any server failure other than the IOException of a client hanging up.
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
        // Port 0 lets the system pick a free port. The URL can only be built after Start, when
        // LocalEndpoint holds the real number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        string url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/file";
        async Task Serve()
        {
            try
            {
                using var client = await listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(10));
                var stream = client.GetStream();
                // One read is enough: the request's content is ignored, and its arrival is only
                // the signal to answer.
                _ = await stream.ReadAsync(new byte[4096]).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
                string head = chunked
                    ? "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"
                    : $"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                byte[] body = new byte[size];
                if (chunked)
                {
                    // A chunk opens with its size in hexadecimal, so 1000 bytes are announced as
                    // 3E8 and 5000 as 1388.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"{size:X}\r\n"));
                    await stream.WriteAsync(body);
                    // The first line break closes the chunk's data; the zero-sized chunk then ends
                    // the body.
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
        return (url, Serve());
    }

    /// <summary>
    /// The limit is inclusive: 1000 bytes pass and 1001 fail. The chunked 5000-byte case announces
    /// no total length, so the excess shows only as the body arrives.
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

    /// <summary>Answers one request with a 10-byte body: <paramref name="sent"/> bytes, one every <paramref name="gapMs"/> ms, then silence with the connection open.</summary>
    private static (string Url, Task Served) ServeTrickle(int sent, int gapMs, bool headers, TimeSpan holdOpen)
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
                if (headers)
                {
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 10\r\nConnection: close\r\n\r\n"u8.ToArray());
                    for (int i = 0; i < sent; i++)
                    {
                        await Task.Delay(gapMs);
                        await stream.WriteAsync(new byte[] { (byte)'x' });
                    }
                }

                // Keeps the connection open in silence, so that the client meets a stall and not a
                // closed connection. The stall cases hold for 2 s, well past their 0.6 s limit.
                await Task.Delay(holdOpen);
            }
            catch (IOException)
            {
                // the client hung up, as a stalled transfer should
            }
            finally
            {
                listener.Stop();
            }
        }
        return (url, Serve());
    }

    /// <summary>
    /// In the last case ten gaps of 150 ms add up to 1.5 s, more than twice the stall limit, yet it
    /// must succeed: the limit applies to each silence, not to the whole transfer.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, "stalled: no byte for 0.6 s after 0 bytes")] // the headers never come
    [InlineData(true, 4, 50, "stalled: no byte for 0.6 s after 4 bytes")] // the body stops part-way
    [InlineData(true, 10, 150, null)]                                      // slow, but never 0.6 s without a byte
    public async Task A_reply_that_goes_quiet_for_the_stall_limit_fails_however_long_the_overall_limit(bool headers, int sent, int gapMs, string? error)
    {
        // The client's first request in a process compiles much of the HTTP stack: on a loaded machine that alone
        // could outlast the stall limit before the request left, so one quick request goes first.
        var (warmUrl, warmServed) = ServeTrickle(10, 0, headers: true, TimeSpan.Zero);
        await WaitFor(new HttpGet(warmUrl, 30, stallSeconds: 30));
        await warmServed;

        var (url, served) = ServeTrickle(sent, gapMs, headers, TimeSpan.FromSeconds(2));
        // The limit of 120 s is far beyond the 15 s that WaitFor allows, so only the stall limit
        // can end the quiet cases in time.
        var get = new HttpGet(url, 120, stallSeconds: 0.6);
        await WaitFor(get);

        Assert.Equal(error, get.Error);
        Assert.Equal(error is null ? 10 : sent, get.BytesReceived);
        await served;
    }

    /// <summary>
    /// The scene is not passed to HttpGet; creating it is enough for its services to supply the
    /// limit. The request's outcome is not awaited, as only the property matters.
    /// </summary>
    [Fact]
    public void The_limit_comes_from_the_current_scene()
    {
        var scene = new KnightLane.Engine.Scene(new Threading.MainThreadQueue());
        scene.Services.HttpBodyLimitBytes = 42;
        Assert.Equal(42, new HttpGet("http://127.0.0.1:1/none", 1).BodyLimitBytes);
    }

    /// <summary>
    /// Polls every 5 ms. After 15 s the token cancels the delay, which throws and fails the test
    /// instead of letting it hang.
    /// </summary>
    private static async Task WaitFor(HttpGet get)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        while (!get.IsCompleted)
        {
            await Task.Delay(5, limit.Token);
        }
    }
}
