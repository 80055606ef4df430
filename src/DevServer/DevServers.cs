using KnightLane.DevServer.Cdn;
using XNetWork;

namespace KnightLane.DevServer;

/// <summary>
/// The version service, login server and gate server started together on loopback; used by the
/// program's default mode and by tests. Ports 0 in the settings pick free ports, reported here.
/// </summary>
public sealed class DevServers : IAsyncDisposable
{
    private DevServers(DevServerSettings settings, VersionService version, LoginServer login, GateServer gate)
    {
        Settings = settings;
        Version = version;
        Login = login;
        Gate = gate;
    }

    public DevServerSettings Settings { get; }

    public VersionService Version { get; }

    public LoginServer Login { get; }

    public GateServer Gate { get; }

    /// <summary>The CDN, when <see cref="DevServerSettings.CdnFolder"/> names a packed folder.</summary>
    public CdnServer? Cdn { get; private init; }

    /// <summary>The version service address to configure in the client.</summary>
    public string VersionServiceUrl => Version.BaseUrl;

    public static async Task<DevServers> StartAsync(DevServerSettings? settings = null)
    {
        settings ??= new DevServerSettings();
        var records = new LoginRecords();
        var login = new LoginServer(settings, records);
        var gate = new GateServer(settings, records);
        login.Start();
        gate.Start();
        CdnServer? cdn = settings.CdnFolder.Length > 0 ? await CdnServer.StartAsync(settings.CdnFolder, settings.Host).ConfigureAwait(false) : null;
        if (cdn is not null && settings.CdnUrls.Length == 0)
        {
            settings.CdnUrls = [.. Enumerable.Repeat(cdn.BaseUrl, 6)]; // one CDN behind all six bases the client probes
        }
        VersionService version = await VersionService.StartAsync(settings, () => Reply(settings, login.Port, gate.Port))
            .ConfigureAwait(false);
        return new DevServers(settings, version, login, gate) { Cdn = cdn };
    }

    /// <summary>The lines that say where the servers are, first the base address the program's VersionServiceUrl takes.</summary>
    public static IReadOnlyList<string> Banner(DevServers servers)
    {
        ArgumentNullException.ThrowIfNull(servers);
        var lines = new List<string>
        {
            $"version service: {servers.VersionServiceUrl}",
            $"  give it to the program: KNIGHTLANE_VersionServiceUrl={servers.VersionServiceUrl} dotnet run --project src/App",
            $"login server:    {servers.Settings.Host}:{servers.Login.Port}",
            $"gate server:     {servers.Settings.Host}:{servers.Gate.Port}",
        };
        if (servers.Cdn is not null)
        {
            lines.Add($"CDN:             {servers.Cdn.BaseUrl} serving {servers.Cdn.Root}");
            lines.Add("  with the content switch on (KNIGHTLANE_GameMode=true) the program fetches its update from here");
        }

        return lines;
    }

    /// <summary>The version record the service answers.</summary>
    public VersionInfo Reply() => Reply(Settings, Login.Port, Gate.Port);

    public async ValueTask DisposeAsync()
    {
        // The servers are independent: they stop side by side, so the program's exit waits for the slowest only.
        var stopping = new List<Task> { Version.DisposeAsync().AsTask(), Login.DisposeAsync().AsTask(), Gate.DisposeAsync().AsTask() };
        if (Cdn is not null)
        {
            stopping.Add(Cdn.DisposeAsync().AsTask());
        }
        await Task.WhenAll(stopping).ConfigureAwait(false);
    }

    private static VersionInfo Reply(DevServerSettings settings, int loginPort, int gatePort)
    {
        string Cdn(int i) => i < settings.CdnUrls.Length ? settings.CdnUrls[i] : string.Empty;
        return new VersionInfo
        {
            ErrorCode = 0,
            ErrorMsg = string.Empty,
            account_host = settings.Host,
            account_port = loginPort,
            appUrl = settings.AppUrl,
            cdnUrl = Cdn(0),
            cdnUrl2 = Cdn(1),
            cdnUrl3 = Cdn(2),
            cdnUrl4 = Cdn(3),
            cdnUrl5 = Cdn(4),
            cdnUrl6 = Cdn(5),
            channel = settings.Channel,
            host = settings.Host,
            mainGameName = settings.MainGameName,
            port = gatePort,
            result = 0,
            version_id = settings.VersionId,
            root_version_id = settings.RootVersionId,
        };
    }
}
