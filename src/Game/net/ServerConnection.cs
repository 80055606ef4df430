using System.Buffers.Binary;
using System.Text;
using Tools;

namespace XNetWork;

/// <summary>
/// The session with the game servers: the current <see cref="TcpClient"/>, the handshake stage, the
/// login-to-gate switch, gate authentication and game requests. It knows the rest of the game only
/// through what it is given: the message sink, the id look-up, the handshake store, the main-thread
/// queue and a time source.
/// </summary>
public sealed class ServerConnection
{
    /// <summary>Distribution channel named in the gate token.</summary>
    public const string Channel = AppConst.Channel;

    /// <summary>Module and message of the request that forwards the gate's reply.</summary>
    public const string LoginModule = "Account";

    public const string LoginMessage = "AccountLoginRequest";

    private readonly IMessageIds ids;
    private readonly Action<Action> postToMainThread;
    private readonly Lock clientGate = new();
    private volatile TcpClient? tcpClient;
    private volatile int serverStatus = (int)ServerStatus.Validate;
    private volatile bool isInGateServer;
    private int msgHeadSize;
    private string gateHost = string.Empty;
    private int gatePort;

    /// <param name="messages">Receives game messages and network errors from socket threads.</param>
    /// <param name="ids">Module and message ids; called on the main thread only.</param>
    /// <param name="handshake">Keeps secret, sub-session id and authentication count across connections.</param>
    /// <param name="postToMainThread">Runs an action on the main thread, where script code may run.</param>
    /// <param name="time">The monotonic clock of the time-outs (its timestamps); the system's when null.</param>
    public ServerConnection(INetMessageSink messages, IMessageIds ids, IHandshakeState handshake,
        Action<Action> postToMainThread, TimeProvider? time = null)
    {
        Messages = messages;
        this.ids = ids;
        Handshake = handshake;
        this.postToMainThread = postToMainThread;
        Time = time ?? TimeProvider.System;
    }

    public INetMessageSink Messages { get; }

    /// <summary>The clock of the reply time-out.</summary>
    internal TimeProvider Time { get; set; }

    /// <summary>How long the login server or the gate may stay silent while the handshake awaits them; then the loss is reported. <see cref="Timeout.InfiniteTimeSpan"/> turns the guard off.</summary>
    public TimeSpan ReadTimeOut { get; set; } = NetSettings.DefaultReadTimeOut;

    /// <summary>How long an established game connection may carry nothing before the loss is reported; <see cref="Timeout.InfiniteTimeSpan"/> (the default) for no limit.</summary>
    public TimeSpan IdleLimit { get; set; } = Timeout.InfiniteTimeSpan;

    public IHandshakeState Handshake { get; }

    /// <summary>The current client; null until the first connect.</summary>
    public TcpClient? Client => tcpClient;

    public ServerStatus ServerStatus
    {
        get => (ServerStatus)serverStatus;
        set => serverStatus = (int)value;
    }

    /// <summary>True once a connection in the gate stage is established; cleared by every network error.</summary>
    public bool IsInGateServer
    {
        get => isInGateServer;
        set => isInGateServer = value;
    }

    /// <summary>Raised on a socket thread when a connection in the gate stage is established.</summary>
    public event Action? EnteredGateServer;

    /// <summary>Size of the message header: 0 until the first request has been framed, then 12.</summary>
    public int MsgHeadSize => Volatile.Read(ref msgHeadSize);

    /// <summary>Connects to the login server and remembers the gate server for after the login.</summary>
    public void ConnectLoginServer(string loginHost, int loginPort, string gateHost, int gatePort)
    {
        lock (clientGate)
        {
            this.gateHost = gateHost;
            this.gatePort = gatePort;
        }

        ResetTcpClient();
        ServerStatus = ServerStatus.Validate;
        tcpClient!.Connect(loginHost, loginPort);
    }

    /// <summary>Connects to the gate server; called when the login succeeds.</summary>
    public void ConnectGateServer()
    {
        string host;
        int port;
        lock (clientGate)
        {
            host = gateHost;
            port = gatePort;
        }

        ResetTcpClient();
        ServerStatus = ServerStatus.Auth;
        tcpClient!.Connect(host, port);
    }

    /// <summary>Drops the current client, if any, and makes a new unconnected one current.</summary>
    public void ResetTcpClient()
    {
        TcpClient fresh = new(this);
        TcpClient? old;
        lock (clientGate)
        {
            old = tcpClient;
            tcpClient = fresh;
        }

        if (old is not null)
        {
            NetLog.Info("reset tcp client");
            old.Disconnect();
            old.Destroy();
        }
    }

    /// <summary>Per-frame check: resets the client silently when a reply is 11 seconds overdue.</summary>
    public bool CheckReplyTimeOut()
    {
        if (tcpClient?.SendTimeOut() != true)
        {
            return false;
        }

        ResetTcpClient();
        return true;
    }

    /// <summary>Sends the gate authentication token signed with the shared secret.</summary>
    public void DoAuth(string deviceID)
    {
        Handshake.Version++;
        string token = Crypt.Base64Encode(deviceID) + "@" + Crypt.Base64Encode(Channel) + "#"
            + Crypt.Base64Encode(Handshake.Subid) + ":" + Handshake.Version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string proof = Crypt.Base64Encode(Crypt.Hmac64(Crypt.hashKey(token), Handshake.Secret));
        byte[] body = Encoding.UTF8.GetBytes(token + ":" + proof);
        if (body.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"The gate token is {body.Length} bytes; at most {ushort.MaxValue} fit.", nameof(deviceID));
        }

        byte[] request = new byte[2 + body.Length];
        BinaryPrimitives.WriteUInt16BigEndian(request, (ushort)body.Length);
        body.CopyTo(request, 2);
        SendBytes(request);
    }

    /// <summary>Frames and sends one game message; ids come from the protocol script.</summary>
    /// <exception cref="ArgumentException">The encoded body is longer than 65525 bytes.</exception>
    public void SendRequest(string moduleName, string messageName, string data)
    {
        int module = ids.GetModuleID(moduleName);
        int message = ids.GetMsgID(messageName);
        SendRequest(module, message, data);
    }

    /// <summary>Frames and sends one game message with known ids.</summary>
    public void SendRequest(int moduleId, int msgId, string data)
    {
        byte[] frame = GameMessageFrame.Build(moduleId, msgId, data);
        Interlocked.CompareExchange(ref msgHeadSize, GameMessageFrame.HeaderSize, 0);
        SendBytes(frame);
    }

    public bool SendData(string data) => tcpClient?.SendData(data) ?? false;

    public bool SendBytes(byte[] bytes) => tcpClient?.SendBytes(bytes) ?? false;

    /// <summary>Whole seconds on the monotonic clock of the reply time-out; at least 1, as 0 marks no reply awaited.</summary>
    internal long NowSeconds() => 1 + (Time.GetTimestamp() / Time.TimestampFrequency);

    internal void OnEnteredGateServer()
    {
        IsInGateServer = true;
        EnteredGateServer?.Invoke();
    }

    internal void ReportNetworkError(string text)
    {
        IsInGateServer = false;
        Messages.OnNetworkError(text);
    }

    /// <summary>Passes the gate's reply on as the account login request, from the main thread.</summary>
    internal void ForwardGateReply(string reply) => postToMainThread(() =>
    {
        try
        {
            SendRequest(LoginModule, LoginMessage, reply);
        }
        catch (Exception ex)
        {
            ReportNetworkError(ex.Message);
        }
    });
}
