using System.Collections;
using System.Net;
using System.Net.NetworkInformation;
using System.Text;
using System.Text.Json;
using KnightLane.Engine;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Net;
using KnightLane.Engine.Routines;
using KnightLane.Engine.Services;
using KnightLane.Engine.Threading;
using KnightLane.Engine.UI;
using Tools;
using XNetWork;

/// <summary>
/// The network facade of the game: version check, the login and gate handshake, game requests, the
/// reply time-out and the reachability check. Scripts reach it through <see cref="Instance"/>.
/// </summary>
public class TcpManager : Component
{
    public const string ClientVersion = AppConst.rootVersionID;

    /// <summary>Marks the content of this build; also the last segment of each content-delivery URL.</summary>
    public const string ContentMarker = AppConst.CdnPath;

    public const string CdnPathKey = "CdnPath";

    public const float VersionRequestTimeOutSeconds = 120f;

    /// <summary>Seconds of real time a reachability check waits for its echo.</summary>
    public const double PingLimitSeconds = 2.2;

    private const string VersionErrorPath = "TopUI/VersionError";
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The live component.</summary>
    public static TcpManager? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<TcpManager>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>A call taking one string to run on the next frame (the version-error view).</summary>
    [NonSerialized] public Action<string>? versionErrorAction;

    [NonSerialized] public VersionInfo? versionData;

    [NonSerialized] public bool isPing;

    [NonSerialized] public bool needHotUpdate;

    /// <summary>How the version fetch retries a failed request before it gives up.</summary>
    public RetryBackoff VersionRetry { get; set; } = new();

    private readonly ServerConnection connection;

    public TcpManager()
    {
        var components = new NetComponents();
        connection = new ServerConnection(components, components, new SessionHandshake(),
            action => (SceneObject?.Scene?.Queue ?? throw new InvalidOperationException("the network facade posts to the main thread of its scene, and it is in none")).Post(action))
        {
            ReadTimeOut = NetSettings.ReadTimeOut,
            IdleLimit = NetSettings.IdleLimit,
        };
    }

    /// <summary>The session with the game servers behind this facade.</summary>
    public ServerConnection Connection => connection;

    /// <summary>The current TCP client; null until the first connect.</summary>
    public XNetWork.TcpClient? tcpClient => connection.Client;

    /// <summary>False in this build: the hot update does nothing.</summary>
    public bool GameMode => ContentDelivery.GameMode;

    public bool NeedHotUpdate => needHotUpdate;

    public VersionInfo? VersionData
    {
        get => versionData;
        set => versionData = value;
    }

    public int MsgHeadSize => connection.MsgHeadSize;

    public ServerStatus ServerStatus
    {
        get => connection.ServerStatus;
        set => connection.ServerStatus = value;
    }

    public bool IsInGateServer
    {
        get => connection.IsInGateServer;
        set => connection.IsInGateServer = value;
    }

    /// <summary>
    /// The login server exchange's step: 2 once the proof line has gone and the server's result is awaited, the moment
    /// for any further login line the server needs (<see cref="SendData"/>, signed with <see cref="Session.SignWithSecret"/>).
    /// </summary>
    public int LoginStep => connection.ServerStatus == ServerStatus.Validate ? connection.Client?.LoginStep ?? 0 : 0;

    /// <summary>A reachability check is running.</summary>
    public bool IsPing => isPing;

    public bool VersionDataExist() => versionData is not null;

    /// <summary>Why the last version fetch gave up, for the status line; null while it runs or once it succeeded.</summary>
    public string? VersionError { get; private set; }

    /// <summary>Replaces the version record by an empty one holding only the six content-delivery URLs.</summary>
    public void SetCdnUrl(string cdnUrl1, string cdnUrl2, string cdnUrl3, string cdnUrl4, string cdnUrl5, string cdnUrl6) =>
        versionData = new VersionInfo
        {
            cdnUrl = cdnUrl1,
            cdnUrl2 = cdnUrl2,
            cdnUrl3 = cdnUrl3,
            cdnUrl4 = cdnUrl4,
            cdnUrl5 = cdnUrl5,
            cdnUrl6 = cdnUrl6,
        };

    /// <summary>Starts the version fetch and returns at once; it retries with growing waits, then gives up with <see cref="VersionError"/>.</summary>
    public void GetVersionInfo() => StartRoutine(FetchVersion());

    public string GetDeviceID()
    {
        string id = DataHelper.DeviceID;
        Log.Info("deviec id is:" + id);
        return id;
    }

    /// <summary>Shows the version-error view found below this object's grandparent.</summary>
    public void openUpdateVersionView(string parameter)
    {
        Transform root = ViewRoot();
        Find(root, VersionErrorPath).SetActive(true);
        SetText(root, VersionErrorPath + "/bg/newVersion", versionData?.root_version_id ?? string.Empty);
        SetText(root, VersionErrorPath + "/bg/currVersion", ClientVersion);
        SetText(root, VersionErrorPath + "/bg/AppUrl", versionData?.appUrl ?? string.Empty);
        Button button = Find(root, VersionErrorPath + "/bg/CopyBtn").GetComponent<Button>()
            ?? throw new InvalidOperationException($"'{VersionErrorPath}/bg/CopyBtn' has no Button");
        button.AddClickHandler(copyAppUrl);
    }

    /// <summary>Copies the address shown in the version-error view to the clipboard.</summary>
    public void copyAppUrl()
    {
        Text label = Find(ViewRoot(), VersionErrorPath + "/bg/AppUrl").GetComponent<Text>()
            ?? throw new InvalidOperationException($"'{VersionErrorPath}/bg/AppUrl' has no Text");
        if (ClipboardManager.Instance is { } clipboard)
        {
            clipboard.CopyToClipboard(label.text);
        }
        else
        {
            Log.Warning("no ClipboardManager: the address is not copied");
        }
    }

    /// <summary>Hides the version-error view and quits.</summary>
    public void CloseVersionError()
    {
        Find(ViewRoot(), VersionErrorPath).SetActive(false);
        PlatformInfo.Quit();
    }

    /// <summary>Connects to the login server of the version record; the gate follows on its own.</summary>
    public void ConnectLoginServer()
    {
        VersionInfo servers = versionData ?? throw new InvalidOperationException("There is no version record with server addresses yet.");
        connection.ConnectLoginServer(servers.account_host, servers.account_port, servers.host, servers.port);
    }

    public void ConnectGateServer() => connection.ConnectGateServer();

    /// <summary>Sends the gate authentication; call once <see cref="IsInGateServer"/> is true.</summary>
    public void DoAuth(string deviceID) => connection.DoAuth(deviceID);

    public void resetTCPClient() => connection.ResetTcpClient();

    /// <summary>Frames and sends one game message; ids come from <see cref="ProtocolBehaviour"/>.</summary>
    /// <exception cref="ArgumentException">The encoded body is longer than 65525 bytes.</exception>
    public void SendRequest(string moduleName, string messageName, string data) => connection.SendRequest(moduleName, messageName, data);

    public bool SendData(string data) => connection.SendData(data);

    public bool SendBytes(byte[] bytes) => connection.SendBytes(bytes);

    /// <summary>Waits of 0.1 s of real time for the echo before a reachability check gives up.</summary>
    public const int PingWaits = 22;

    /// <summary>The echo's own time-out, in milliseconds.</summary>
    public const int PingTimeOutMilliseconds = 2200;

    /// <summary>Sends one echo to the address with the time-out in milliseconds; replaceable by tests.</summary>
    internal Func<IPAddress, int, Task<IPStatus>> Echo { get; set; } = SendEchoAsync;

    /// <summary>
    /// Starts a reachability check of the host in <paramref name="serverIP"/>; the outcome goes to the log once
    /// ("ping 连接成功", or "ping 连接失败 : " and why: no host, a name that does not resolve, an echo that fails or
    /// no answer within <see cref="PingWaits"/> waits of 0.1 s of real time), and <see cref="IsPing"/> is false again.
    /// </summary>
    public void Ping(string serverIP)
    {
        isPing = true;
        StartRoutine(PingRoutine(serverIP));
    }

    /// <summary>The host part of an address: after "//", before "/", before ":".</summary>
    public static string HostOf(string address)
    {
        int scheme = address.IndexOf("//", StringComparison.Ordinal);
        string host = scheme >= 0 ? address[(scheme + 2)..] : address;
        int slash = host.IndexOf('/', StringComparison.Ordinal);
        host = slash >= 0 ? host[..slash] : host;
        int colon = host.IndexOf(':', StringComparison.Ordinal);
        return colon >= 0 ? host[..colon] : host;
    }

    protected override void Awake()
    {
        Scene.Services.SetInstance(this);
        connection.IsInGateServer = false;
        _ = Base.ScriptEnvironment.Shared; // the scene's script environment is made on the main thread, never on a socket thread
    }

    protected override void Start()
    {
        SettingsStore? settings = SettingsStore.Current;
        needHotUpdate = (settings?.GetString(CdnPathKey) ?? string.Empty) != ContentMarker;
        IReadOnlyList<string> cdn = NetSettings.CdnUrls;
        string Cdn(int i) => i < cdn.Count ? cdn[i] : string.Empty;
        SetCdnUrl(Cdn(0), Cdn(1), Cdn(2), Cdn(3), Cdn(4), Cdn(5));
        settings?.SetString(CdnPathKey, ContentMarker);
    }

    protected override void Update()
    {
        if (versionErrorAction is { } action)
        {
            versionErrorAction = null;
            action(string.Empty);
        }

        connection.CheckReplyTimeOut();
    }

    protected override void OnDestroy()
    {
        connection.Client?.Disconnect();
        Scene.Services.ClearInstance(this);
    }

    private IEnumerator FetchVersion()
    {
        VersionError = null;
        for (int failures = 0; ;)
        {
            string url = AppConst.VersionUrl + "?deviceType=Android&channel=" + ServerConnection.Channel
                + "&deviceID=" + Uri.EscapeDataString(DataHelper.DeviceID);
            var request = new HttpGet(url, VersionRequestTimeOutSeconds);
            yield return request;
            if (request.Error is not null || request.Bytes is null)
            {
                // Backing off, not asking again at once: a failing service must not be hammered, nor a
                // request that fails at once (a malformed address) spin the frame loop.
                failures++;
                if (VersionRetry.GivesUp(failures))
                {
                    VersionError = $"the version service did not answer after {failures} tries ({request.Error})";
                    Log.Error("version check failed: " + VersionError);
                    yield break;
                }

                float wait = VersionRetry.Delay(failures);
                Log.Warning($"version request failed ({request.Error}), asking again in {wait:0.0} s");
                yield return new WaitForNetworkSeconds(wait);
                continue;
            }

            VersionInfo? reply;
            try
            {
                reply = JsonSerializer.Deserialize<VersionInfo>(Encoding.UTF8.GetString(request.Bytes), Json);
            }
            catch (JsonException ex)
            {
                VersionError = "the version reply is not valid JSON";
                Log.Error("the version reply is not valid JSON: " + ex.Message);
                yield break;
            }

            if (reply is null)
            {
                VersionError = "the version reply is empty";
                Log.Error("the version reply is empty");
                yield break;
            }

            if (reply.Incomplete(ClientVersion) is { } missing)
            {
                VersionError = "the version reply cannot be used: " + missing;
                Log.Error(VersionError);
                yield break;
            }

            versionData = reply;
            ScriptHosts.TrustVersionRecord(reply); // only what the service sent, not a record a script set, opens hosts
            Log.Info($"version check: this client {ClientVersion}, current {reply.root_version_id}; login server {reply.account_host}:{reply.account_port}, gate {reply.host}:{reply.port}");
            if (reply.root_version_id != ClientVersion)
            {
                versionErrorAction = openUpdateVersionView;
            }

            yield break;
        }
    }

    private IEnumerator PingRoutine(string? serverIP)
    {
        try
        {
            string host = serverIP is null ? string.Empty : HostOf(serverIP);
            if (host.Length == 0)
            {
                PingFailed($"no host in '{serverIP}'");
                yield break;
            }

            if (!IPAddress.TryParse(host, out IPAddress? address))
            {
                Task<IPAddress[]> resolve = Started(() => Dns.GetHostAddressesAsync(host));
                yield return new WaitForTask(resolve);
#pragma warning disable RS0030 // reviewed: read only after the wait, once the task has completed
                IPAddress[] found = resolve.IsCompletedSuccessfully ? resolve.GetAwaiter().GetResult() : [];
#pragma warning restore RS0030
                if (found.Length == 0)
                {
                    // An echo to a name that does not resolve cannot go out: the check ends here.
                    string why = resolve.Exception?.GetBaseException().Message ?? "no address";
                    Log.Info("parse ip error is:" + why);
                    PingFailed($"'{host}' does not resolve: {why}");
                    yield break;
                }

                address = found[0];
            }

            Log.Info("ipAddress is:" + address);
            Task<IPStatus> echo = Started(() => Echo(address, PingTimeOutMilliseconds));
            TimeProvider time = connection.Time;
            long started = time.GetTimestamp();
            for (int waits = 0; ; waits++)
            {
                if (echo.IsCompleted)
                {
#pragma warning disable RS0030 // reviewed: read only once the task has completed
                    IPStatus? status = echo.IsCompletedSuccessfully ? echo.GetAwaiter().GetResult() : null;
#pragma warning restore RS0030
                    if (status == IPStatus.Success)
                    {
                        Log.Info("ping 连接成功");
                    }
                    else
                    {
                        PingFailed(status?.ToString() ?? echo.Exception?.GetBaseException().Message ?? "the echo was cancelled");
                    }

                    yield break;
                }

                if (waits >= PingWaits)
                {
                    PingFailed("no answer within " + (PingWaits / 10.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
                    yield break;
                }

                // Network waits run on real time: a paused or a fast headless game waits as long as a window does.
                TimeSpan due = TimeSpan.FromMilliseconds(100 * (waits + 1));
                yield return new WaitUntil(() => time.GetElapsedTime(started) >= due);
            }
        }
        finally
        {
            isPing = false;
        }
    }

    private static void PingFailed(string why) => Log.Info("ping 连接失败 : " + why);

    /// <summary>The task <paramref name="start"/> returns; a start that throws gives a faulted task.</summary>
    private static Task<T> Started<T>(Func<Task<T>> start)
    {
        try
        {
            return start();
        }
        catch (Exception e) when (e is ArgumentException or System.Net.Sockets.SocketException or PingException or InvalidOperationException or NotSupportedException)
        {
            return Task.FromException<T>(e);
        }
    }

    private static async Task<IPStatus> SendEchoAsync(IPAddress address, int timeOutMilliseconds)
    {
        using var ping = new System.Net.NetworkInformation.Ping();
        PingReply reply = await ping.SendPingAsync(address, timeOutMilliseconds).ConfigureAwait(false);
        return reply.Status;
    }

    private Transform ViewRoot() => Transform.Parent?.Parent
        ?? throw new InvalidOperationException("TcpManager's object needs a grandparent that holds " + VersionErrorPath);

    private static SceneObject Find(Transform root, string path) => root.Find(path)?.SceneObject
        ?? throw new InvalidOperationException($"'{path}' is missing below '{root.GetPath()}'");

    private static void SetText(Transform root, string path, string text)
    {
        Text label = Find(root, path).GetComponent<Text>() ?? throw new InvalidOperationException($"'{path}' has no Text");
        label.text = text;
    }
}
