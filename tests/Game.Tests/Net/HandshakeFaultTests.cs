/*
 * Drives a ServerConnection against scripted login and gate peers on the loopback address and
 * checks what reaches its sink. A test sets the time limits, calls ConnectLoginServer, then lets
 * PlayAsync speak for both servers until a byte budget runs out, when the peer either closes or
 * just stops sending. NextErrorAsync waits for the resulting error, and ReconnectAsync runs a
 * second, whole handshake on the same connection. Both append to the shared list of seen messages,
 * so a closing count over it covers the broken and the new session together.
 */
using System.Text;
using KnightLane.Game.Tests.Net.Support;
using Tools;
using XNetWork;

namespace KnightLane.Game.Tests.Net;

/// <summary>
/// Servers that fall silent or hang up anywhere in the login conversation, the gate reply and the first game
/// frame: each fault reaches the scripts as exactly one network error, and a new handshake then succeeds.
/// </summary>
public class HandshakeFaultTests
{
    /// <summary>
    /// Short serves tests that wait for a limit to expire. Ample serves steps that must succeed, or
    /// fail for another reason, so that a slow machine does not turn them into a time-out.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan Ample = TimeSpan.FromSeconds(5);

    private readonly CapturingSink sink = new();
    private readonly ManualTimeProvider clock = new();
    private readonly ServerConnection connection;
    private readonly List<MsgInfo> seen = [];
    private bool authOnEntry = true;

    public HandshakeFaultTests()
    {
        var ids = new FixedIds(new() { ["Account"] = 1 }, new() { ["AccountLoginRequest"] = 101 });
        // The lambda runs each action on the spot, on the calling thread, so the tests have no
        // main loop to pump.
        connection = new ServerConnection(sink, ids, new HandshakeState(), action => action(), clock);
        connection.EnteredGateServer += () =>
        {
            // Read when the event fires, not when the handler is attached, so a test can still
            // clear it after construction. With no DoAuth call the scripted gate would keep
            // waiting for the request it reads before replying.
            if (authOnEntry)
            {
                connection.DoAuth("device-1");
            }
        };
    }

    /// <summary>What the servers send, piece by piece, in a whole handshake up to the first game message.</summary>
    private static byte[][] ServerPieces(bool overlongGateReply = false) =>
    [
        Encoding.ASCII.GetBytes(Crypt.Base64Encode("12345678") + "\n"),
        Encoding.ASCII.GetBytes(Crypt.Base64Encode(Crypt.DhExchange("abcdefgh")) + "\n"),
        Encoding.ASCII.GetBytes("200 " + Crypt.Base64Encode("sub7") + "\n"),
        overlongGateReply ? [0xFF, 0xFF, (byte)'o', (byte)'k'] : [0, 2, (byte)'o', (byte)'k'],
        GameMessageFrame.Build(2, 201, "pushed"),
    ];

    /// <summary>
    /// Three lines of 13 bytes make 39: eight bytes give 12 Base64 characters plus the line end,
    /// and "200 " plus 8 characters plus the line end is 13 as well. The overlong gate reply is
    /// also 4 bytes long, so offsets counted from here hold for both variants.
    /// </summary>
    private static readonly int LoginBytes = ServerPieces().Take(3).Sum(p => p.Length);
    private static readonly int AllBytes = ServerPieces().Sum(p => p.Length);

    /// <summary>
    /// Runs from 0, a hang-up before the first byte, up to and including AllBytes, a hang-up just
    /// after the complete game message.
    /// </summary>
    public static TheoryData<int> EveryCut => [.. Enumerable.Range(0, AllBytes + 1)];

    [Theory]
    [MemberData(nameof(EveryCut))]
    public async Task A_hang_up_after_any_byte_is_reported_once_and_a_new_login_succeeds(int cut)
    {
        // The long limit makes sure that the closed connection, not a time-out, is what gets
        // reported.
        connection.ReadTimeOut = Ample;
        await using var login = new ScriptedPeer();
        await using var gate = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", gate.Port);
        await PlayAsync(login, gate, ServerPieces(), cut, hangUp: true);

        MsgInfo error = await NextErrorAsync();
        Assert.Equal("data is error!", error.content);

        await ReconnectAsync();
        Assert.Single(seen, m => m.code == -1);
        // Only the full cut lets the first session deliver its game message, which gives two with
        // the one from the new login. A shorter cut leaves just the latter.
        Assert.Equal(cut == AllBytes ? 2 : 1, seen.Count(m => m is { code: 0, msgID: 201 })); // nothing delivered twice
    }

    /// <summary>
    /// The number is the byte budget: 13 is the challenge line alone, and LoginBytes completes the
    /// login, so the silence then falls in the gate stage.
    /// </summary>
    public static TheoryData<string, int, bool, ServerStatus> Silences => new()
    {
        { "a login server that never speaks", 0, false, ServerStatus.Validate },
        { "a challenge, then silence", 13, false, ServerStatus.Validate },
        { "a gate that never replies", LoginBytes, false, ServerStatus.Auth },
        { "a gate reply cut after its length", LoginBytes + 2, false, ServerStatus.Auth },
        { "a gate reply that claims 65535 bytes and stops", LoginBytes + 4, true, ServerStatus.Auth },
    };

    [Theory]
    [MemberData(nameof(Silences))]
    public async Task A_silent_server_is_reported_once_after_the_read_time_out(string what, int sent, bool overlong, ServerStatus stage)
    {
        connection.ReadTimeOut = Short;
        await using var login = new ScriptedPeer();
        await using var gate = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", gate.Port);
        await PlayAsync(login, gate, ServerPieces(overlong), sent, hangUp: false);

        MsgInfo error = await NextErrorAsync();
        Assert.True(error.content == TcpClient.NoAnswerText(stage, Short), $"{what}: {error.content}");
        // The literal wording is checked besides NoAnswerText, since a mistake inside that method
        // would otherwise appear on both sides of the comparison.
        Assert.Equal(stage == ServerStatus.Validate ? "no answer from the login server within 0.3 s" : "no answer from the gate server within 0.3 s", error.content);
        Assert.False(connection.IsInGateServer);

        connection.ReadTimeOut = Ample;
        await ReconnectAsync();
        Assert.Single(seen, m => m.code == -1);
    }

    [Fact]
    public async Task The_silent_reply_reset_leaves_a_guarded_handshake_to_its_read_time_out()
    {
        connection.ReadTimeOut = Short;
        await using var login = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", 1);
        // The login peer also fills the gate's place, because a budget of 13 ends the script
        // before the gate is used.
        await PlayAsync(login, login, ServerPieces(), 13, hangUp: false); // the challenge; the client answers and waits

        clock.Advance(TimeSpan.FromSeconds(12));
        Assert.False(connection.CheckReplyTimeOut()); // no silent reset: the read time-out reports the silence

        MsgInfo error = await NextErrorAsync();
        Assert.Equal(TcpClient.NoAnswerText(ServerStatus.Validate, Short), error.content);
        Assert.False(connection.CheckReplyTimeOut());
    }

    /// <summary>
    /// The third value is the idle limit in seconds, with 0 for none. A gate that is quiet before
    /// its first message, or in the middle of one, runs into the read time-out; quiet after a whole
    /// message needs the idle limit to become an error.
    /// </summary>
    public static TheoryData<string, byte[], double, string> AfterTheAuthentication => new()
    {
        { "the authentication reply again", [0, 20, .. Encoding.ASCII.GetBytes("200 0123456789ABCDEF")], 0, "reserved header bytes are not zero" },
        { "random bytes", [.. new Random(22).GetItems<byte>([.. Enumerable.Range(0, 256).Select(b => (byte)b)], 64)], 0, "" },
        { "a quiet gate", [], 0, "no answer from the gate server within 0.3 s" },
        { "a message, then half a message", [.. GameMessageFrame.Build(2, 201, "pushed"), .. GameMessageFrame.Build(2, 202, "cut short")[..15]], 0, "the gate server stopped in the middle of a message: no byte within 0.3 s" },
        { "a message, then a quiet gate past the idle limit", GameMessageFrame.Build(2, 201, "pushed"), 0.3, "no data from the gate server within the idle limit of 0.3 s" },
    };

    [Theory]
    [MemberData(nameof(AfterTheAuthentication))]
    public async Task A_session_that_breaks_after_the_authentication_is_reported_once_and_a_new_login_succeeds(string what, byte[] after, double idleSeconds, string expected)
    {
        connection.ReadTimeOut = Short;
        connection.IdleLimit = idleSeconds > 0 ? TimeSpan.FromSeconds(idleSeconds) : Timeout.InfiniteTimeSpan;
        await using var login = new ScriptedPeer();
        await using var gate = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", gate.Port);
        await PlayAsync(login, gate, ServerPieces(), LoginBytes + 4, hangUp: false); // up to the gate's reply
        if (after.Length > 0)
        {
            // PlayAsync stopped without hanging up, so these bytes follow the gate's reply on the
            // same open connection.
            await gate.SendAsync(after);
        }

        MsgInfo error = await NextErrorAsync();
        Assert.True(error.content.Contains(expected, StringComparison.Ordinal), $"{what}: {error.content}");
        Assert.False(connection.IsInGateServer);

        connection.ReadTimeOut = Ample;
        // Lifted again so that the new session is not itself ended for being idle.
        connection.IdleLimit = Timeout.InfiniteTimeSpan;
        await ReconnectAsync();
        Assert.Single(seen, m => m.code == -1);
    }

    [Fact]
    public async Task Bytes_that_are_not_text_from_the_login_server_are_a_protocol_error_at_once()
    {
        connection.ReadTimeOut = Ample;
        await using var login = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", 1);
        await login.AcceptAsync();
        // 0x8F already lies above the ASCII range, and no line end is sent: the error must come
        // without waiting for a complete line.
        await login.SendAsync([0x8F, 0x02, 0xC3, 0x28, 0x00, 0x7F]);

        MsgInfo error = await NextErrorAsync();

        Assert.StartsWith("protocol error: the login server sent a character that is not ASCII text", error.content, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_login_to_the_IPv6_loopback_goes_through_to_the_first_game_message()
    {
        connection.ReadTimeOut = Ample;
        await using var login = new ScriptedPeer(System.Net.IPAddress.IPv6Loopback);
        await using var gate = new ScriptedPeer(System.Net.IPAddress.IPv6Loopback);
        connection.ConnectLoginServer("::1", login.Port, "::1", gate.Port);
        await PlayAsync(login, gate, ServerPieces(), int.MaxValue, hangUp: false);

        MsgInfo first = await sink.NextAsync();

        Assert.Equal((0, 201, "pushed"), (first.code, first.msgID, first.content));
    }

    [Fact]
    public async Task The_gate_read_time_out_starts_when_the_client_sends_its_request()
    {
        authOnEntry = false;
        connection.ReadTimeOut = Short;
        // Asynchronous continuations keep the rest of this test from running inside the
        // connection's event call.
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        connection.EnteredGateServer += entered.SetResult;
        await using var login = new ScriptedPeer();
        await using var gate = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", gate.Port);
        // Not awaited here: the script blocks at the gate until DoAuth sends the request, so
        // awaiting it first would hang.
        Task servers = PlayAsync(login, gate, ServerPieces(), int.MaxValue, hangUp: false);
        await entered.Task.WaitAsync(Ample);

        // Content shows a screen for longer than the read time-out before it authenticates: the gate owes nothing yet.
        await Task.Delay(Short * 3);
        Assert.DoesNotContain(sink.Drain(), m => m.code == -1);
        connection.DoAuth("device-1");
        await servers.WaitAsync(Ample);
        MsgInfo first;
        do
        {
            // Other messages may come before the game message and are passed over, but an error
            // fails the test.
            first = await sink.NextAsync();
            Assert.NotEqual(-1, first.code);
        }
        while (first is not { code: 0, msgID: 201 });
        Assert.True(connection.IsInGateServer);
    }

    /// <summary>Plays the servers' side, sending at most <paramref name="budget"/> bytes; then hangs up or falls silent.</summary>
    private static async Task PlayAsync(ScriptedPeer login, ScriptedPeer gate, byte[][] pieces, int budget, bool hangUp)
    {
        int left = budget;
        // Returns true only if the whole piece went out. With a budget of 15, the first piece
        // takes 13 bytes, the second gets 2 and yields false.
        async Task<bool> SendAll(ScriptedPeer peer, byte[] piece)
        {
            int n = Math.Min(left, piece.Length);
            if (n > 0)
            {
                await peer.SendAsync(piece[..n]);
            }

            left -= n;
            return n == piece.Length;
        }

        // The result is true even when the peer stays open, so that it can end a condition whose
        // branch returns.
        bool Stop(ScriptedPeer peer)
        {
            if (hangUp)
            {
                peer.ClosePeer();
            }

            return true;
        }

        await login.AcceptAsync();
        if ((!await SendAll(login, pieces[0]) || left == 0) && Stop(login))
        {
            return;
        }

        await login.ReadLineAsync(); // the client's key
        if ((!await SendAll(login, pieces[1]) || left == 0) && Stop(login))
        {
            return;
        }

        await login.ReadLineAsync(); // the client's proof
        // Unlike the steps before, an exactly spent budget does not stop here. With 39 bytes the
        // script goes on to accept the gate connection and read the request, so the fault hits the
        // gate.
        if (!await SendAll(login, pieces[2]) && Stop(login))
        {
            return;
        }

        await gate.AcceptAsync();
        // The request starts with its length in two bytes, high byte first: 1, 4 means 260 bytes
        // follow.
        byte[] length = await gate.ReadExactlyAsync(2);
        await gate.ReadExactlyAsync((length[0] << 8) | length[1]); // the authentication request
        // The first check covers a budget spent on the login, where nothing may be sent; the last
        // one a budget that ends exactly with this reply.
        if ((left == 0 || !await SendAll(gate, pieces[3]) || left == 0) && Stop(gate))
        {
            return;
        }

        if (!await SendAll(gate, pieces[4]) || left == 0)
        {
            Stop(gate);
        }
    }

    private async Task<MsgInfo> NextErrorAsync()
    {
        while (true)
        {
            MsgInfo m = await sink.NextAsync();
            // Messages ahead of the error are recorded too, which lets a caller count a game
            // message delivered before the hang-up.
            seen.Add(m);
            if (m.code == -1)
            {
                return m;
            }
        }
    }

    /// <summary>A whole handshake against fresh servers that stay open, up to the first game message.</summary>
    private async Task ReconnectAsync()
    {
        await using var login = new ScriptedPeer();
        await using var gate = new ScriptedPeer();
        connection.ConnectLoginServer("127.0.0.1", login.Port, "127.0.0.1", gate.Port);
        await PlayAsync(login, gate, ServerPieces(), int.MaxValue, hangUp: false);
        while (true)
        {
            MsgInfo m = await sink.NextAsync();
            seen.Add(m);
            if (m is { code: 0, msgID: 201 })
            {
                break;
            }
        }

        // Collects a late second error while both peers are still open. They are disposed on
        // return, and an error caused by that must not enter the count.
        seen.AddRange(sink.Drain());
    }
}
