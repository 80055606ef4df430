using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace XNetWork;

/// <summary>
/// One TCP connection to a game server, over IPv4 or IPv6 as the address resolves. Connects, sends through one ordered send loop, keeps one
/// receive outstanding into a buffer allocated once, and hands each chunk to the parser of the current
/// stage. Network faults never raise: they reach the scripts as network errors.
/// </summary>
public sealed class TcpClient
{
    /// <summary>Seconds without a reply after a text send before the client is reset.</summary>
    public const int ReplyTimeOutSeconds = 11;

    /// <summary>Send, receive and connect time-out of the socket, in milliseconds.</summary>
    public const int SocketTimeOutMilliseconds = 5000;

    /// <summary>Seconds a connection may be quiet before the system's keep-alive probes start.</summary>
    public const int KeepAliveIdleSeconds = 5;

    /// <summary>Seconds between two keep-alive probes.</summary>
    public const int KeepAliveIntervalSeconds = 2;

    /// <summary>Unanswered keep-alive probes after which the system ends the connection.</summary>
    public const int KeepAliveProbes = 3;

    /// <summary>Kept for scripts; this client leaves it at 0.</summary>
    public static int TotalSendCount;

    /// <summary>Bytes received by all clients of the process.</summary>
    public static int TotalRecvCount;

    private readonly ServerConnection owner;
    private readonly Channel<byte[]> sendQueue = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private volatile Socket? socket;
    private ValidatePacket? validatePacket;
    private AuthPacket? authPacket;
    private NormalPacket? normalPacket;
    private string serverIP = string.Empty;
    private int serverPort;
    private long lastSendDataTicks;
    private volatile bool connected;
    private int connectStarted;
    private readonly Lock guardGate = new();
    private CancellationTokenSource? unarmedGuard;
    private bool answerAwaited;

    // Read on the receive loop only: set once the gate's first game message after the authentication has arrived.
    private bool gameMessageSeen;

    public TcpClient(ServerConnection owner)
    {
        this.owner = owner;
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    }

    public string RemoteIP
    {
        get => serverIP;
        set => serverIP = value;
    }

    public int RemotePort
    {
        get => serverPort;
        set => serverPort = value;
    }

    /// <summary>The login server exchange's step on this client (see <see cref="ValidatePacket.Process"/>): 2 once the proof line is sent; 0 before any line.</summary>
    public int LoginStep => Volatile.Read(ref validatePacket)?.Process ?? 0;

    /// <summary>Time of the last text send in seconds on a monotonic clock; 0 when no reply is awaited.</summary>
    public long LastSendDataTicks => Interlocked.Read(ref lastSendDataTicks);

    /// <summary>The connection is established and not closed.</summary>
    public bool Connected => connected;

    /// <summary>Ends when the client stops receiving (closed, faulted or never connected); for tests and shutdown.</summary>
    internal Task Finished { get; private set; } = Task.CompletedTask;

    /// <summary>Starts connecting; false if already connected, already connecting or closed.</summary>
    public bool Connect(string ip, int port)
    {
        if (connected || socket is null || Interlocked.Exchange(ref connectStarted, 1) == 1)
        {
            return false;
        }

        serverIP = ip;
        serverPort = port;
        Finished = RunAsync(ip, port);
        return true;
    }

    /// <summary>Sends the UTF-8 bytes of <paramref name="data"/> and arms the reply time-out.</summary>
    public bool SendData(string data)
    {
        if (!CanSend())
        {
            return false;
        }

        Interlocked.Exchange(ref lastSendDataTicks, owner.NowSeconds());
        return Enqueue(Encoding.UTF8.GetBytes(data)) && AwaitAnswer();
    }

    /// <summary>Sends the bytes as they are; does not touch the reply time-out.</summary>
    public bool SendBytes(byte[] bytesData) => CanSend() && Enqueue(bytesData) && AwaitAnswer();

    /// <summary>
    /// True once when the reply to the last text send is overdue. Never while a handshake read time-out
    /// guards the wait: that one reports the silence, where a silent reset would leave the scripts waiting.
    /// </summary>
    public bool SendTimeOut()
    {
        long sent = Interlocked.Read(ref lastSendDataTicks);
        if (sent == 0 || ReadGuarded || owner.NowSeconds() - sent < ReplyTimeOutSeconds)
        {
            return false;
        }

        return Interlocked.CompareExchange(ref lastSendDataTicks, 0, sent) == sent;
    }

    /// <summary>Closes the socket and forgets it; callbacks still under way find no socket and stop.</summary>
    public void Disconnect()
    {
        Socket? s = Interlocked.Exchange(ref socket, null);
        if (s is null)
        {
            return;
        }

        connected = false;
        sendQueue.Writer.TryComplete();
        s.Dispose();
    }

    /// <summary>Only logs; the client is released with <see cref="Disconnect"/>.</summary>
    public void Destroy() => NetLog.Info("TCPClient Destroy");

    // A loss has already been reported once by the fault that closed the client: a later send only returns false.
    private bool CanSend() => socket is not null && connected;

    /// <summary>Queues the bytes for the send loop; false when the client closed meanwhile and nothing will be sent.</summary>
    private bool Enqueue(byte[] bytes)
    {
        if (!sendQueue.Writer.TryWrite(bytes))
        {
            NetLog.Info("send not started: the client is closed");
            return false;
        }

        return true;
    }

    private async Task RunAsync(string ip, int port)
    {
        byte[] buffer;
        try
        {
            IPAddress address = await ResolveAsync(ip).ConfigureAwait(false);
            Socket? s = FamilySocket(address.AddressFamily);
            if (s is null)
            {
                return;
            }

            s.SendTimeout = SocketTimeOutMilliseconds;
            s.ReceiveTimeout = SocketTimeOutMilliseconds;
            using (var limit = new CancellationTokenSource(SocketTimeOutMilliseconds))
            {
                try
                {
                    await s.ConnectAsync(new IPEndPoint(address, port), limit.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (limit.IsCancellationRequested && socket is not null)
                {
                    throw new TimeoutException($"Connecting to {ip}:{port} took longer than {SocketTimeOutMilliseconds} ms.");
                }
            }

            NetLog.Info("socket connected begin");
            if (socket is null)
            {
                NetLog.Info("socket is null");
                return;
            }

            KeepAlive(s);
            connected = true;
            buffer = new byte[(int)TCPCmdPacketSize.MaxSize];
            if (owner.ServerStatus == ServerStatus.Auth)
            {
                NetLog.Info("is in gate server");
                owner.OnEnteredGateServer();
            }

            _ = SendLoopAsync(s);
        }
        catch (Exception ex) when (socket is not null)
        {
            Fault(ex.Message);
            return;
        }
        catch (Exception) when (socket is null)
        {
            return; // disconnected on purpose while connecting
        }

        await ReceiveLoopAsync(buffer).ConfigureAwait(false);
    }

    /// <summary>The socket, remade for <paramref name="family"/> when the address resolved to another; null once disconnected.</summary>
    private Socket? FamilySocket(AddressFamily family)
    {
        Socket? current = socket;
        if (current is null || current.AddressFamily == family)
        {
            return current;
        }

        var fresh = new Socket(family, SocketType.Stream, ProtocolType.Tcp);
        if (Interlocked.CompareExchange(ref socket, fresh, current) != current)
        {
            fresh.Dispose(); // disconnected meanwhile
            return null;
        }

        current.Dispose();
        return fresh;
    }

    // A pending read does not fail when the peer vanishes: the system's keep-alive probes find it within seconds.
    private static void KeepAlive(Socket s)
    {
        try
        {
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            s.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, KeepAliveIdleSeconds);
            s.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, KeepAliveIntervalSeconds);
            s.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount, KeepAliveProbes);
        }
        catch (Exception e) when (e is SocketException or PlatformNotSupportedException)
        {
            NetLog.Info("TCP keep-alive not available: " + e.Message);
        }
    }

    private static async Task<IPAddress> ResolveAsync(string host)
    {
        if (IPAddress.TryParse(host, out IPAddress? literal))
        {
            return literal;
        }

        // Either family will do, as the socket follows the address; IPv4 first where the name has both.
        IPAddress[] answer = await Dns.GetHostAddressesAsync(host).ConfigureAwait(false);
        return answer.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
            ?? answer.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetworkV6)
            ?? throw new SocketException((int)SocketError.HostNotFound);
    }

    private async Task ReceiveLoopAsync(byte[] buffer)
    {
        while (true)
        {
            Socket? s = socket;
            if (s is null)
            {
                NetLog.Info("socket is null");
                return;
            }

            int n;
            ServerStatus stage = owner.ServerStatus;
            (TimeSpan limit, string silence)? guard = ReadGuard(stage);
            try
            {
                n = guard is { } g
                    ? stage == ServerStatus.Auth
                        ? await ReceiveHandshakeAsync(s, buffer, g.limit).ConfigureAwait(false)
                        : await ReceiveGuardedAsync(s, buffer, g.limit).ConfigureAwait(false)
                    : await s.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception) when (socket is null)
            {
                return; // closed on purpose
            }
            catch (OperationCanceledException) when (guard is { } g)
            {
                Fault(g.silence);
                return;
            }
            catch (Exception ex)
            {
                Fault(ex is SocketException { SocketErrorCode: SocketError.ConnectionReset } ? "data is error!" : ex.Message);
                return;
            }

            Interlocked.Exchange(ref lastSendDataTicks, 0);
            if (socket is null)
            {
                NetLog.Info("socket is null");
                return;
            }

            if (n < 1)
            {
                Fault("data is error!");
                return;
            }

            Interlocked.Add(ref TotalRecvCount, n);
            try
            {
                Dispatch(buffer, n);
            }
            catch (Exception ex)
            {
                Fault(ex.Message);
                return;
            }
        }
    }

    private bool ReadGuarded => connected && owner.ReadTimeOut != Timeout.InfiniteTimeSpan
        && owner.ServerStatus is ServerStatus.Validate or ServerStatus.Auth;

    /// <summary>The text of the network error when a handshake server stays silent for <paramref name="limit"/>.</summary>
    public static string NoAnswerText(ServerStatus stage, TimeSpan limit) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"no answer from the {(stage == ServerStatus.Validate ? "login" : "gate")} server within {limit.TotalSeconds:0.###} s");

    /// <summary>
    /// How long the next read may wait and what its silence is reported as; null when it may wait for ever.
    /// The server must speak while the login conversation or the gate's answers to the authentication are
    /// awaited, and within a message it has begun; past that only the optional idle limit applies.
    /// </summary>
    private (TimeSpan limit, string silence)? ReadGuard(ServerStatus stage)
    {
        TimeSpan read = owner.ReadTimeOut;
        bool handshake = read != Timeout.InfiniteTimeSpan;
        if (stage is ServerStatus.Validate or ServerStatus.Auth || (stage == ServerStatus.Normal && !gameMessageSeen))
        {
            return handshake ? (read, NoAnswerText(stage == ServerStatus.Validate ? stage : ServerStatus.Auth, read)) : null;
        }

        if (stage != ServerStatus.Normal)
        {
            return null;
        }

        if (handshake && normalPacket?.InsideMessage == true)
        {
            return (read, Seconds($"the gate server stopped in the middle of a message: no byte within {read.TotalSeconds:0.###} s"));
        }

        TimeSpan idle = owner.IdleLimit;
        return idle == Timeout.InfiniteTimeSpan ? null : (idle, Seconds($"no data from the gate server within the idle limit of {idle.TotalSeconds:0.###} s"));
    }

    private static string Seconds(FormattableString text) => text.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A pending read does not fail when a peer goes silent or stalls: the limit turns that into a reported loss.
    private async ValueTask<int> ReceiveGuardedAsync(Socket s, byte[] buffer, TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit, owner.Time);
        return await s.ReceiveAsync(buffer, SocketFlags.None, cancel.Token).ConfigureAwait(false);
    }

    // The gate only answers the client's request, so its silence counts from the client's first send (content
    // may show a screen before it authenticates); the login server speaks first and is timed from the start.
    private async ValueTask<int> ReceiveHandshakeAsync(Socket s, byte[] buffer, TimeSpan readLimit)
    {
        using var limit = new CancellationTokenSource(Timeout.InfiniteTimeSpan, owner.Time);
        lock (guardGate)
        {
            if (answerAwaited)
            {
                limit.CancelAfter(readLimit);
            }
            else
            {
                unarmedGuard = limit;
            }
        }

        try
        {
            return await s.ReceiveAsync(buffer, SocketFlags.None, limit.Token).ConfigureAwait(false);
        }
        finally
        {
            lock (guardGate)
            {
                unarmedGuard = null;
            }
        }
    }

    /// <summary>Marks that the client now waits for an answer, which starts a gate read's time-out; always true.</summary>
    private bool AwaitAnswer()
    {
        lock (guardGate)
        {
            answerAwaited = true;
            unarmedGuard?.CancelAfter(owner.ReadTimeOut);
            unarmedGuard = null;
        }

        return true;
    }

    private void Dispatch(byte[] buffer, int n)
    {
        switch (owner.ServerStatus)
        {
            case ServerStatus.Validate:
                NetLog.Trace("valide begin");
                (validatePacket ??= new ValidatePacket(owner, this)).WriteData(buffer, n);
                break;
            case ServerStatus.Auth:
                NetLog.Trace("auth begin");
                authPacket ??= new AuthPacket();
                int used = authPacket.WriteData(buffer, 0, n);
                if (authPacket.Reply is { } reply)
                {
                    owner.ServerStatus = ServerStatus.Normal;
                    normalPacket?.Reset();
                    owner.ForwardGateReply(reply);
                    if (used < n)
                    {
                        // Messages that follow the reply in the same chunk belong to the game stream.
                        Reassembler.WriteData(buffer, used, n - used);
                    }

                    NetLog.Trace("auth end");
                }

                break;
            case ServerStatus.Normal:
                NetLog.Trace("this is a normal packet");
                Reassembler.WriteData(buffer, 0, n);
                break;
        }

        if (normalPacket is { Delivered: > 0 })
        {
            gameMessageSeen = true;
        }
    }

    private NormalPacket Reassembler => normalPacket ??= new NormalPacket(owner.Messages);

    private async Task SendLoopAsync(Socket s)
    {
        try
        {
            await foreach (byte[] bytes in sendQueue.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                int sent = 0;
                while (sent < bytes.Length)
                {
                    int n = await s.SendAsync(bytes.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
                    if (n <= 0)
                    {
                        throw new SocketException((int)SocketError.ConnectionAborted);
                    }

                    sent += n;
                }
            }
        }
        catch (Exception) when (socket is null)
        {
            // closed on purpose
        }
        catch (SocketException)
        {
            Fault("socket closed!");
        }
        catch (Exception ex)
        {
            Fault(ex.Message);
        }
    }

    /// <summary>Reports a fault once and closes the connection; later sends return false.</summary>
    private void Fault(string text)
    {
        Socket? s = Interlocked.Exchange(ref socket, null);
        if (s is null)
        {
            return;
        }

        connected = false;
        Interlocked.Exchange(ref lastSendDataTicks, 0); // the loss is reported; no silent reset follows it
        sendQueue.Writer.TryComplete();
        s.Dispose();
        Error(text);
    }

    private void Error(string data) => owner.ReportNetworkError(data);
}
