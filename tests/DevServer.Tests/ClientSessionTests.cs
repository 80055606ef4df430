/*
 * Connects a real ServerConnection to servers started for each test and follows it through login,
 * gate authentication and messages. Two channels bring results back: the sink collects messages,
 * and mainThread holds actions the client wants run on its main thread. Nothing runs those actions
 * by itself, so a test decides when the handshake goes on. The usual order is EnterGate, then
 * Authenticate, then requests.
 */
using System.Threading.Channels;
using KnightLane.Game.Tests.Net.Support;
using Tools;
using XNetWork;

namespace KnightLane.DevServer.Tests;

/// <summary>The real client against the development servers on loopback, from login to game messages.</summary>
public sealed class ClientSessionTests : IAsyncLifetime
{
    private readonly CapturingSink sink = new();
    private readonly HandshakeState handshake = new();
    /// <summary>
    /// The client's posted actions wait here until a test takes them out. Being unbounded, the
    /// channel accepts each write at once and never blocks the client.
    /// </summary>
    private readonly Channel<Action> mainThread = Channel.CreateUnbounded<Action>();
    private DevServers servers = null!;
    private ServerConnection connection = null!;

    public async Task InitializeAsync()
    {
        servers = await DevServers.StartAsync();
        connection = new ServerConnection(sink, new DevProtocol(), handshake, action => mainThread.Writer.TryWrite(action));
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so it is not left connected to servers that are shutting down.
        connection.ResetTcpClient();
        await servers.DisposeAsync();
    }

    /// <summary>
    /// Subscribes before connecting, since the event could otherwise fire before anyone listens. A
    /// gate that is not entered in time ends in a TimeoutException.
    /// </summary>
    private async Task EnterGate(Action connect)
    {
        var entered = new TaskCompletionSource();
        void OnEntered() => entered.TrySetResult();
        connection.EnteredGateServer += OnEntered;
        connect();
        await entered.Task.WaitAsync(CapturingSink.Wait);
        connection.EnteredGateServer -= OnEntered;
    }

    /// <summary>Runs the next action the client posted to the main thread.</summary>
    private async Task RunPosted()
    {
        using var limit = new CancellationTokenSource(CapturingSink.Wait);
        (await mainThread.Reader.ReadAsync(limit.Token))();
    }

    /// <summary>
    /// Needs a connection that has entered the gate. DoAuth sends the token; the gate's answer
    /// arrives as a posted action, and only running that action sends the account login whose reply
    /// is returned.
    /// </summary>
    private async Task<MsgInfo> Authenticate()
    {
        connection.DoAuth("device-1");
        await RunPosted(); // the gate's reply goes on as the account login request
        MsgInfo login = await sink.NextAsync();
        Assert.Equal((0, DevProtocol.AccountModule, DevProtocol.AccountLoginResponse), (login.code, login.moduleID, login.msgID));
        return login;
    }

    [Fact]
    public async Task Login_gate_authentication_and_game_messages_both_ways()
    {
        // The local hides the field of the same name, which is why the servers themselves are
        // reached through this.
        VersionInfo servers = this.servers.Reply();
        await EnterGate(() => connection.ConnectLoginServer(servers.account_host, servers.account_port, servers.host, servers.port));
        Assert.Equal(8, handshake.Secret.Length);

        MsgInfo login = await Authenticate();
        Assert.Equal(1, handshake.Version);
        Assert.False(string.IsNullOrEmpty(login.content));

        // Six ASCII characters followed by the 128 characters 0x80 to 0xFF, 134 in all. The echo
        // must match exactly, so a text encoding that alters high bytes on either way would show.
        string body = "bytes:" + new string(Enumerable.Range(0x80, 0x80).Select(i => (char)i).ToArray());
        connection.SendRequest("Test", "EchoRequest", body);
        MsgInfo echo = await sink.NextAsync();
        Assert.Equal((DevProtocol.TestModule, DevProtocol.EchoResponse, body), (echo.moduleID, echo.msgID, echo.content));

        Assert.Equal(1, this.servers.Gate.PushAsync(DevProtocol.GameModule, DevProtocol.GameNotice, "wave 2"));
        MsgInfo pushed = await sink.NextAsync();
        Assert.Equal((DevProtocol.GameNotice, "wave 2"), (pushed.msgID, pushed.content));

        // A second gate connection of the same login authenticates with count 2.
        await EnterGate(connection.ConnectGateServer);
        await Authenticate();
        Assert.Equal(2, handshake.Version);
        // No message may be left over, so neither login caused an extra reply or error.
        Assert.Empty(sink.Drain());
    }

    /// <summary>
    /// Each case spoils one value of the handshake and leaves the rest valid. The wrong secret has
    /// the usual length of 8, and setting the count to 0 takes it off the 1, 2 sequence of
    /// successive logins.
    /// </summary>
    public static TheoryData<string, Action<HandshakeState>> Tamperings => new()
    {
        { "wrong secret", h => h.Secret = "12345678" },
        { "replayed count", h => h.Version = 0 },
        { "unknown sub-session", h => h.Subid = "nobody" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public async Task The_gate_refuses_a_token_it_cannot_verify(string name, Action<HandshakeState> tamper)
    {
        // The name only labels the case in the test list; the assertion gives the parameter a use.
        Assert.NotNull(name);
        VersionInfo servers = this.servers.Reply();
        await EnterGate(() => connection.ConnectLoginServer(servers.account_host, servers.account_port, servers.host, servers.port));
        await Authenticate();

        // A full valid login came before, so the refusal can only come from the spoiled value. The
        // change must be made before DoAuth, which sends the token.
        await EnterGate(connection.ConnectGateServer);
        tamper(handshake);
        connection.DoAuth("device-1");

        MsgInfo error = await sink.NextAsync();
        Assert.Equal((-1, "data is error!"), (error.code, error.content));
        Assert.False(connection.IsInGateServer);
        // The first connection's login no longer counts either, as the second connection has
        // replaced it.
        Assert.Equal(0, this.servers.Gate.LoggedInCount);
    }

    [Fact]
    public async Task A_request_before_the_account_login_is_answered_with_an_error_code()
    {
        VersionInfo servers = this.servers.Reply();
        await EnterGate(() => connection.ConnectLoginServer(servers.account_host, servers.account_port, servers.host, servers.port));
        connection.DoAuth("device-1");
        using var limit = new CancellationTokenSource(CapturingSink.Wait);
        // Takes the posted action without running it, which holds the account login back so that
        // the echo request overtakes it.
        Action forward = await mainThread.Reader.ReadAsync(limit.Token);

        connection.SendRequest("Test", "EchoRequest", "too early");
        forward();

        MsgInfo refused = await sink.NextAsync();
        Assert.Equal((DevProtocol.CodeNotLoggedIn, DevProtocol.EchoRequest), (refused.code, refused.msgID));
        // The early request costs only its own error: the delayed login still succeeds on the same
        // connection, and replies come in the order sent.
        MsgInfo login = await sink.NextAsync();
        Assert.Equal((0, DevProtocol.AccountLoginResponse), (login.code, login.msgID));
        Assert.Equal(1, this.servers.Gate.LoggedInCount);
    }
}
