/*
 * Runs the client over loopback sockets against scripted servers and checks the bytes it sends,
 * the stage it is in and the messages that reach the sink. A connection begins with text lines to
 * the login server, goes on with a length-prefixed reply from the gate and ends up in binary game
 * frames. Tests of the login go through ConnectLoginServer, while those of a later stage set it by
 * hand. The socket works on its own time, so a test awaits a peer read, an event or a sink message
 * before it checks what follows from it.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using KnightLane.Game.Tests.Net.Support;
using Tools;
using XNetWork;

namespace KnightLane.Game.Tests.Net;

public class TcpClientTests
{
    private readonly CapturingSink sink = new();
    private readonly ManualTimeProvider clock = new();
    private readonly HandshakeState handshake = new();
    private readonly ServerConnection connection;

    public TcpClientTests()
    {
        var ids = new FixedIds(new() { ["Account"] = 1, ["Test"] = 9 }, new() { ["AccountLoginRequest"] = 101, ["EchoRequest"] = 901 });
        connection = new ServerConnection(sink, ids, handshake, action => action(), clock);
    }

    /// <summary>
    /// Takes a free port from the system and gives it back, so a connect to it finds no listener.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Starts in a later stage without the login. The reset comes first because it puts a fresh
    /// client in place, and the stage is set before Connect so that it holds when the first bytes
    /// arrive.
    /// </summary>
    private void ConnectInStage(ServerStatus stage, int port)
    {
        connection.ResetTcpClient();
        connection.ServerStatus = stage;
        Assert.True(connection.Client!.Connect("127.0.0.1", port));
    }

    /// <summary>
    /// The first fails when the connect is refused, the second already at the name lookup, as the
    /// "invalid" domain is reserved for names that do not exist.
    /// </summary>
    public static TheoryData<string> UnreachableHosts => new() { "127.0.0.1", "no-such-host.invalid" };

    [Theory]
    [MemberData(nameof(UnreachableHosts))]
    public async Task A_failed_connect_becomes_a_network_error(string host)
    {
        // Set beforehand, so the last check shows that the failure clears it.
        connection.IsInGateServer = true;
        connection.ConnectLoginServer(host, ClosedPort(), "127.0.0.1", 1);

        MsgInfo error = await sink.NextAsync();

        Assert.Equal(-1, error.code);
        Assert.False(string.IsNullOrEmpty(error.content));
        Assert.False(connection.IsInGateServer);
    }

    [Fact]
    public async Task The_login_exchange_agrees_a_secret_and_switches_to_the_gate()
    {
        await using var login = new ScriptedPeer();
        await using var gate = new ScriptedPeer();
        // Lines can be logged from several threads at once, hence the concurrent queue.
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var sinkHandle = KnightLane.Engine.Logging.Log.AddSink((_, line) => logged.Enqueue(line));
        var enteredGate = new TaskCompletionSource();
        // Subscribed before the connect, or a quick handshake could raise the event unheard.
        connection.EnteredGateServer += () => enteredGate.TrySetResult();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", gate.Port);
        await login.AcceptAsync();

        // Eight characters, with 0x01 and 0xFF among them, to show that the challenge is handled
        // as bytes and not as text. They encode to 12 characters, sent as 5 and 7.
        string challenge = "\u0001chal\u00ffng";
        string encoded = Crypt.Base64Encode(challenge);
        await login.SendAsync(encoded[..5]);               // the line arrives split
        await login.SendAsync(encoded[5..] + "\r\n");      // a carriage return stays in the line and is skipped
        string clientPublic = Crypt.Base64Decode(await login.ReadLineAsync());

        // The server's half of the key exchange: its public value goes out, and the secret comes
        // from the client's public value and the server's own key. The client must reach the same
        // secret from its own key and the value sent here, and proves it with a keyed hash of the
        // challenge.
        string serverKey = Crypt.RandomKey();
        await login.SendAsync(Crypt.Base64Encode(Crypt.DhExchange(serverKey)) + "\n");
        string proof = Crypt.Base64Decode(await login.ReadLineAsync());
        string secret = Crypt.DhSecret(clientPublic, serverKey);
        Assert.Equal(Crypt.Hmac64(challenge, secret), proof);
        Assert.Equal(secret, handshake.Secret);

        await login.SendAsync("200 " + Crypt.Base64Encode("sub\u00e97") + "\n");
        await gate.AcceptAsync();
        // The accept alone does not show that the client has finished its side of the switch; the
        // event does.
        await enteredGate.Task.WaitAsync(CapturingSink.Wait);

        Assert.Equal("sub\u00e97", handshake.Subid);
        Assert.Equal(ServerStatus.Auth, connection.ServerStatus);
        Assert.True(connection.IsInGateServer);
        Assert.True(await login.ClientClosedAsync());
        Assert.Empty(sink.Drain());
        foreach (string form in new[] { secret, Crypt.Base64Encode(secret), Crypt.ToHex(secret) })
        {
            Assert.DoesNotContain(logged, line => line.Contains(form, StringComparison.Ordinal)); // the secret never reaches the log
        }
    }

    /// <summary>
    /// The client handles one line of a chunk and keeps the rest. The server's key sits behind the
    /// challenge here, so the proof goes out after a further chunk has come in.
    /// </summary>
    [Fact]
    public async Task A_second_line_in_the_same_chunk_waits_for_the_next_chunk()
    {
        await using var login = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", 1);
        await login.AcceptAsync();

        string serverKey = Crypt.RandomKey();
        await login.SendAsync(Crypt.Base64Encode("12345678") + "\n" + Crypt.Base64Encode(Crypt.DhExchange(serverKey)) + "\n");
        await login.ReadLineAsync(); // the client's key
        await login.SendAsync("\n"); // any further chunk lets the waiting line through

        string proof = Crypt.Base64Decode(await login.ReadLineAsync());
        Assert.Equal(8, proof.Length);
    }

    [Fact]
    public async Task A_long_challenge_sent_a_byte_at_a_time_is_read_as_one_line()
    {
        await using var login = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", 1);
        await login.AcceptAsync();

        // 1500 bytes make 2000 Base64 characters, so with the newline the line is gathered from
        // 2001 sends.
        string challenge = new('\u00c7', 1500);
        foreach (char c in Crypt.Base64Encode(challenge) + "\n")
        {
            await login.SendAsync(c.ToString());
        }
        string serverKey = Crypt.RandomKey();
        await login.ReadLineAsync(); // the client's key
        await login.SendAsync(Crypt.Base64Encode(Crypt.DhExchange(serverKey)) + "\n");

        string proof = Crypt.Base64Decode(await login.ReadLineAsync());
        Assert.Equal(8, proof.Length);
    }

    [Theory]
    [InlineData("20", true)]        // too short to hold a result: reported
    [InlineData("403 nope", false)] // a refusal is dropped silently
    public async Task A_bad_login_result_line(string line, bool reported)
    {
        await using var login = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", 1);
        await login.AcceptAsync();
        await login.SendAsync(Crypt.Base64Encode("12345678") + "\n");
        await login.ReadLineAsync();
        await login.SendAsync(Crypt.Base64Encode(Crypt.DhExchange(Crypt.RandomKey())) + "\n");
        await login.ReadLineAsync();

        await login.SendAsync(line + "\n");
        if (!reported)
        {
            login.ClosePeer(); // the refusal is learnt only when the server hangs up
        }

        MsgInfo error = await sink.NextAsync();
        Assert.Equal(-1, error.code);
        // The text tells the two errors apart: the short line brings its own, the refusal that of
        // the hang-up. The stage stays at Validate in both cases, so the client has not moved on
        // to the gate.
        Assert.Equal(reported, error.content != "data is error!");
        Assert.Equal(ServerStatus.Validate, connection.ServerStatus);
    }

    [Fact]
    public async Task Endless_login_text_is_cut_off_with_a_network_error()
    {
        await using var login = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", 1);
        await login.AcceptAsync();

        // 81920 bytes without a newline exceed the 65536 that the error text names.
        await login.SendAsync(Encoding.ASCII.GetBytes(new string('A', 80 * 1024)));

        MsgInfo error = await sink.NextAsync();
        Assert.Equal(-1, error.code);
        Assert.Contains("65536", error.content);
        Assert.True(await login.ClientClosedAsync());
    }

    [Fact]
    public async Task The_server_closing_mid_frame_is_reported_once_and_later_sends_return_false()
    {
        await using var gate = new ScriptedPeer();
        ConnectInStage(ServerStatus.Normal, gate.Port);
        await gate.AcceptAsync();

        byte[] frame = GameMessageFrame.Build(1, 2, "payload");
        // Nine bytes end inside the 12-byte header, so there is no whole frame to deliver before
        // the loss is reported.
        await gate.SendAsync(frame[..9]);
        gate.ClosePeer();

        MsgInfo error = await sink.NextAsync();
        Assert.Equal((-1, "data is error!"), (error.code, error.content));
        Assert.False(connection.SendBytes(frame));
        Assert.False(connection.SendData("line\n"));
        Assert.Empty(sink.Drain()); // the loss was reported once; a send on the closed client says nothing more
    }

    [Fact]
    public async Task A_gate_reply_split_over_chunks_is_awaited_and_forwarded_unchanged()
    {
        await using var gate = new ScriptedPeer();
        ConnectInStage(ServerStatus.Auth, gate.Port);
        await gate.AcceptAsync();

        // The accented letters take two bytes each in UTF-8, so the body has 12 bytes and the
        // prefix makes it 14. The first send holds half of the length prefix, the second ends
        // inside the body, and the third brings the rest together with a game frame.
        string reply = "200 \u00e9t\u00e9 ok";
        byte[] body = Encoding.UTF8.GetBytes(reply);
        byte[] prefixed = new byte[2 + body.Length];
        BinaryPrimitives.WriteUInt16BigEndian(prefixed, (ushort)body.Length);
        body.CopyTo(prefixed, 2);
        byte[] pushed = GameMessageFrame.Build(2, 201, "after the reply");

        await gate.SendAsync(prefixed[..1]);
        await gate.SendAsync(prefixed[1..5]);
        await gate.SendAsync([.. prefixed[5..], .. pushed]); // a game message right behind the reply

        // The client sends the reply back to the gate as the body of its AccountLoginRequest,
        // module 1 and message 101. The length field counts 10 header bytes besides the body,
        // which makes 26 here for 16 Base64 characters.
        byte[] header = await gate.ReadExactlyAsync(12);
        Assert.Equal((1, 101), (BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(3)), BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(5))));
        string payload = Encoding.ASCII.GetString(await gate.ReadExactlyAsync(BinaryPrimitives.ReadUInt16BigEndian(header) - 10));
        // Latin-1 turns each character back into the byte it stands for, so a client that had
        // decoded the reply as UTF-8 on the way would be caught.
        Assert.Equal(body, Encoding.Latin1.GetBytes(Crypt.Base64Decode(payload)));

        MsgInfo message = await sink.NextAsync();
        Assert.Equal((201, "after the reply"), (message.msgID, message.content));
        Assert.Equal(ServerStatus.Normal, connection.ServerStatus);
        Assert.Equal(12, connection.MsgHeadSize);
    }

    [Fact]
    public async Task An_unanswered_line_resets_the_client_silently_after_eleven_seconds()
    {
        connection.ReadTimeOut = Timeout.InfiniteTimeSpan; // without the handshake read guard, which would report the silence
        await using var login = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", 1);
        await login.AcceptAsync();
        await login.SendAsync(Crypt.Base64Encode("12345678") + "\n");
        await login.ReadLineAsync(); // the client has sent its key and waits for the reply
        XNetWork.TcpClient waiting = connection.Client!;

        // The waiting time is measured on the manual clock, 10.9 s and then 11.1 s, one on each
        // side of the limit.
        clock.Advance(TimeSpan.FromSeconds(10.9));
        Assert.False(connection.CheckReplyTimeOut());
        clock.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(connection.CheckReplyTimeOut());

        Assert.NotSame(waiting, connection.Client);
        Assert.False(connection.Client!.Connected);
        Assert.True(await login.ClientClosedAsync());
        // The fresh client has sent nothing, so it waits for no reply.
        Assert.False(connection.CheckReplyTimeOut());
        Assert.Empty(sink.Drain());
    }

    [Fact]
    public async Task An_oversized_request_raises_and_sends_nothing()
    {
        await using var gate = new ScriptedPeer();
        ConnectInStage(ServerStatus.Normal, gate.Port);
        await gate.AcceptAsync();
        await gate.SendAsync(GameMessageFrame.Build(1, 1, "hello"));
        await sink.NextAsync(); // the client is connected and reading

        // 50000 characters encode to 66668, more than the 65525 a frame can hold. The empty
        // request that follows must be the first thing the gate reads, so any bytes of the refused
        // frame would show up in place of its length field.
        Assert.Throws<ArgumentException>(() => connection.SendRequest("Test", "EchoRequest", new string('x', 50000)));
        connection.SendRequest("Test", "EchoRequest", "");

        byte[] first = await gate.ReadExactlyAsync(12);
        Assert.Equal(10, BinaryPrimitives.ReadUInt16BigEndian(first));
    }

    [Fact]
    public void Sends_on_a_client_that_never_connected_return_false_quietly()
    {
        connection.ResetTcpClient();
        Assert.False(connection.SendData("line\n"));
        Assert.False(connection.SendBytes([1, 2, 3]));
        // A failed send leaves the time of the last send at 0, so it does not start the wait for a
        // reply.
        Assert.Equal(0, connection.Client!.LastSendDataTicks);
        Assert.Empty(sink.Drain());
    }
}
