/*
 * Plays the client's side of the login handshake against the dev servers over a real loopback
 * socket. Each test starts its own servers, reads the Base64 challenge line, exchanges
 * Diffie-Hellman values, proves it holds the shared secret and checks the start of the status line
 * that comes back. The reads and writes alternate as the protocol does, so moving one of them
 * leaves both ends waiting until the ten-second token cancels the call.
 */
using System.Net.Sockets;
using System.Text;
using Tools;

namespace KnightLane.DevServer.Tests;

public class LoginServerTests
{
    /// <summary>
    /// Reading a single byte at a time keeps bytes after the newline in the stream for the next
    /// call. If the peer closes, the read returns 0 and the text gathered so far comes back,
    /// possibly empty, without an exception.
    /// </summary>
    private static async Task<string> ReadLine(NetworkStream stream, CancellationToken stop)
    {
        var line = new StringBuilder();
        byte[] one = new byte[1];
        while (await stream.ReadAsync(one, stop) == 1 && one[0] != '\n')
        {
            line.Append((char)one[0]);
        }

        return line.ToString();
    }

    [Theory]
    [InlineData(true, "200 ")]
    [InlineData(false, "401 Unauthorized")]
    public async Task The_result_depends_on_the_proof(bool rightProof, string expectedStart)
    {
        await using DevServers servers = await DevServers.StartAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync("127.0.0.1", servers.Login.Port, limit.Token);
        NetworkStream stream = client.GetStream();

        string challenge = Crypt.Base64Decode(await ReadLine(stream, limit.Token));
        // The key stays on this side and only its DhExchange value is sent; DhSecret needs the
        // same key again to reach the server's secret.
        string key = Crypt.RandomKey();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(Crypt.Base64Encode(Crypt.DhExchange(key)) + "\n"), limit.Token);
        string secret = Crypt.DhSecret(Crypt.Base64Decode(await ReadLine(stream, limit.Token)), key);
        // Both proofs cover the same challenge and differ only in the key.
        string proof = rightProof ? Crypt.Hmac64(challenge, secret) : Crypt.Hmac64(challenge, "wrongkey");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(Crypt.Base64Encode(proof) + "\n"), limit.Token);

        string result = await ReadLine(stream, limit.Token);
        Assert.StartsWith(expectedStart, result);
        Assert.Equal(0, await stream.ReadAsync(new byte[1], limit.Token)); // the server hangs up either way
    }

    [Theory]
    [InlineData("right", "200 ")]
    [InlineData("wrong key", "403 Forbidden")]
    [InlineData("unsigned", "403 Forbidden")]
    public async Task With_the_account_line_required_only_a_line_signed_with_the_secret_logs_in(string line, string expectedStart)
    {
        await using DevServers servers = await DevServers.StartAsync(new DevServerSettings { RequireAccountLine = true });
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync("127.0.0.1", servers.Login.Port, limit.Token);
        NetworkStream stream = client.GetStream();

        string challenge = Crypt.Base64Decode(await ReadLine(stream, limit.Token));
        string key = Crypt.RandomKey();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(Crypt.Base64Encode(Crypt.DhExchange(key)) + "\n"), limit.Token);
        string secret = Crypt.DhSecret(Crypt.Base64Decode(await ReadLine(stream, limit.Token)), key);
        await stream.WriteAsync(Encoding.ASCII.GetBytes(Crypt.Base64Encode(Crypt.Hmac64(challenge, secret)) + "\n"), limit.Token);
        // The proof sent before this is right in all three cases, so the expected status hangs on
        // this signature alone.
        string signature = line switch
        {
            "right" => Crypt.Hmac64(Crypt.hashKey("device-1"), secret),
            "wrong key" => Crypt.Hmac64(Crypt.hashKey("device-1"), "wrongkey"),
            _ => "",
        };
        // A colon is not in the Base64 alphabet, so it separates the two parts without ambiguity.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(Crypt.Base64Encode("device-1") + ":" + Crypt.Base64Encode(signature) + "\n"), limit.Token);

        Assert.StartsWith(expectedStart, await ReadLine(stream, limit.Token));
    }
}
