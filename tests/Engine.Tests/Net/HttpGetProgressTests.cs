/*
 * Plays the server by hand on a loopback socket, so the test decides how much of the body has
 * arrived when it reads the progress: HttpGet sends its request on construction, then 400 of 1000
 * bytes are sent and checked, then the rest.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using KnightLane.Engine.Net;

namespace KnightLane.Engine.Tests.Net;

public class HttpGetProgressTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Progress_follows_the_bytes_of_the_body_as_they_arrive()
    {
        // Port 0 lets the system pick a free port, which is read back for the address.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var get = new HttpGet("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/file", 10);
        using Socket server = await listener.AcceptSocketAsync().WaitAsync(Wait);
        byte[] request = new byte[4096];
        await server.ReceiveAsync(request, SocketFlags.None).WaitAsync(Wait);

        await server.SendAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n"), SocketFlags.None);
        await server.SendAsync(new byte[400], SocketFlags.None);
        // The bytes arrive in the background, so the count is polled before 400 / 1000 = 0.4 is
        // checked.
        await Until(() => get.BytesReceived == 400);
        Assert.Equal(1000, get.ContentLength);
        Assert.Equal(0.4f, get.Progress, 3);
        Assert.False(get.IsCompleted);

        await server.SendAsync(new byte[600], SocketFlags.None);
        await Until(() => get.IsCompleted);
        Assert.Null(get.Error);
        Assert.Equal(1000, get.Bytes!.Length);
        Assert.Equal(1f, get.Progress);
    }

    private static async Task Until(Func<bool> done)
    {
        // When the time is up the delay throws, so a stuck request fails the test and does not
        // hang it.
        using var limit = new CancellationTokenSource(Wait);
        while (!done())
        {
            await Task.Delay(5, limit.Token);
        }
    }
}
