/*
 * Exercises TcpManager from the version request to a logged-in session, against canned replies or
 * the development servers on loopback. A test sets NetSettings.VersionServiceUrl, builds a
 * NetScene over the shared settings store, calls GetVersionInfo and runs frames until VersionData
 * or VersionError shows the result. VersionErrorScene supplies the interface tree that the
 * outdated-client view needs. UnpacedFramesUntil runs frames without pause, to separate game time
 * from real time.
 */
using KnightLane.DevServer;
using KnightLane.Engine;
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Services;
using KnightLane.Engine.UI;
using XNetWork;

namespace KnightLane.Game.Tests.Net.Components;

/// <summary>
/// xUnit creates an instance for each test and each theory row, so every case starts with an empty
/// settings folder, while scenes made within one test share the store.
/// </summary>
public sealed class TcpManagerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kl-net").FullName;

    private readonly SettingsStore settings;

    public TcpManagerTests() => settings = new SettingsStore(Path.Combine(folder, "settings.json"));

    public void Dispose()
    {
        settings.Dispose(); // the settings are written behind: written before the folder goes
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task A_version_reply_that_is_not_json_is_logged_and_the_previous_record_kept()
    {
        // Port 0 lets the system pick a free port, which can be read only after Start. The task
        // below accepts a single connection.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(10));
            var stream = client.GetStream();
            var request = new byte[4096];
            _ = await stream.ReadAsync(request).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
            // Content-Length is 8, the length of the body "not json", so the reply is complete as
            // HTTP and only its content is at fault.
            byte[] reply = System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 8\r\nConnection: close\r\n\r\nnot json");
            await stream.WriteAsync(reply);
        });
        using var s = new NetScene(settings);
        NetSettings.VersionServiceUrl = "http://127.0.0.1:" + port;
        (TcpManager tcp, SceneObject view) = VersionErrorScene(s);
        // The first frame fills in the built-in record; before it VersionData is not there to
        // compare with.
        s.Frames(1);
        VersionInfo before = tcp.VersionData!;
        tcp.GetVersionInfo();
        Assert.True(s.FramesUntil(() => s.Errors.Count > 0));
        // Two more frames give a repeated error time to appear, which Single would then reject.
        s.Frames(2);
        Assert.Contains("the version reply is not valid JSON", s.Errors.Single(), StringComparison.Ordinal);
        // Compares references: the record must be the same object, not an equal copy.
        Assert.Same(before, tcp.VersionData);
        Assert.False(view.ActiveSelf);
        // Awaited so that a failure or time-out in the serving task fails the test.
        await serve;
    }

    /// <summary>
    /// Each row spoils one field. A JSON null counts as missing, as the row with a null host shows,
    /// and 70000 lies above the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("""{"account_host": "127.0.0.1", "account_port": 5, "host": "127.0.0.1", "port": 6}""", "root_version_id is missing")]
    [InlineData("""{"root_version_id": "0.0.0.1", "host": "127.0.0.1", "port": 6}""", "account_host is missing")]
    [InlineData("""{"root_version_id": "0.0.0.1", "account_host": "127.0.0.1", "host": "127.0.0.1", "port": 6}""", "account_port is missing")]
    [InlineData("""{"root_version_id": "0.0.0.1", "account_host": "127.0.0.1", "account_port": 5, "host": null, "port": 6}""", "host is missing")]
    [InlineData("""{"root_version_id": "0.0.0.1", "account_host": "127.0.0.1", "account_port": 5, "host": "127.0.0.1", "port": 70000}""", "port is 70000, not a port from 1 to 65535")]
    public async Task A_version_reply_without_a_field_the_login_needs_is_one_error_naming_it(string reply, string missing)
    {
        await using var server = new KnightLane.Tests.Shared.CannedHttpServer("200 OK", reply);
        using var s = new NetScene(settings);
        NetSettings.VersionServiceUrl = server.Url;
        (TcpManager tcp, _) = VersionErrorScene(s);
        s.Frames(1);
        tcp.GetVersionInfo();

        Assert.True(s.FramesUntil(() => tcp.VersionError is not null));
        // Extra frames after the error, so the counts below also show that an unusable reply is
        // neither reported twice nor asked for again.
        s.Frames(5);

        Assert.Equal("the version reply cannot be used: " + missing, tcp.VersionError);
        Assert.Equal(tcp.VersionError, Assert.Single(s.Errors));
        Assert.Equal(0, tcp.VersionData!.port); // the built-in record stays: nothing to connect to
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task A_failing_version_service_is_asked_with_growing_waits_of_real_time_however_fast_the_frames_run()
    {
        await using var server = new KnightLane.Tests.Shared.CannedHttpServer("503 Service Unavailable");
        using var s = new NetScene(settings);
        NetSettings.VersionServiceUrl = server.Url;
        (TcpManager tcp, _) = VersionErrorScene(s);
        // Four tries have three waits between them: 0.5 s, then 1 s, then 1 s again because of the
        // cap, 2.5 s together.
        tcp.VersionRetry = new KnightLane.Engine.Net.RetryBackoff { FirstSeconds = 0.5f, CapSeconds = 1, MaxAttempts = 4 };
        s.Frames(1);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        tcp.GetVersionInfo();

        // Frames as fast as they go, game time far ahead of real time: the waits of 0.5, 1 and 1 s still hold.
        Assert.False(UnpacedFramesUntil(s, TimeSpan.FromSeconds(0.3), () => false));
        // Zero is allowed because the first request may not have arrived yet; a second would mean
        // the 0.5 s wait was cut short.
        Assert.InRange(server.Requests, 0, 1);
        Assert.True(UnpacedFramesUntil(s, TimeSpan.FromSeconds(20), () => tcp.VersionError is not null));

        Assert.Equal(4, server.Requests);
        // The bound is 0.75 × 2.5 = 1.875 s, which leaves room for waits up to a quarter shorter
        // than their nominal length.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.75 * (0.5 + 1 + 1), $"gave up after {clock.Elapsed.TotalSeconds} s");
        Assert.Contains("did not answer after 4 tries", tcp.VersionError, StringComparison.Ordinal);
        Assert.Contains(s.Errors, e => e.StartsWith("version check failed: ", StringComparison.Ordinal));
        // Three of the four failures are followed by another try and logged as warnings; the last
        // one leads to the error instead.
        Assert.Equal(3, s.Lines.Count(l => l.Level == Microsoft.Extensions.Logging.LogLevel.Warning && l.Text.StartsWith("version request failed", StringComparison.Ordinal)));
        // 300 frames are 10 s of game time, though they pass much faster.
        s.Frames(300);
        Assert.Equal(4, server.Requests); // given up: no more requests
    }

    [Fact]
    public async Task A_paused_game_still_retries_the_version_fetch_and_gives_up()
    {
        await using var server = new KnightLane.Tests.Shared.CannedHttpServer("503 Service Unavailable");
        using var s = new NetScene(settings);
        NetSettings.VersionServiceUrl = server.Url;
        (TcpManager tcp, _) = VersionErrorScene(s);
        // With the first wait equal to the cap, three tries are separated by two waits of about
        // 0.2 s, so the test stays short.
        tcp.VersionRetry = new KnightLane.Engine.Net.RetryBackoff { FirstSeconds = 0.2f, CapSeconds = 0.2f, MaxAttempts = 3 };
        s.Frames(1);
        // Set after the first frame, so the manager has started before time stops. The exact
        // comparison with frozen at the end proves that no game time passed during the retries.
        s.Scene.Time.TimeScale = 0; // game time stands still, as in a paused window
        float frozen = s.Scene.Time.Time;
        tcp.GetVersionInfo();

        Assert.True(UnpacedFramesUntil(s, TimeSpan.FromSeconds(20), () => tcp.VersionError is not null));

        Assert.Equal(3, server.Requests);
        Assert.Equal(frozen, s.Scene.Time.Time);
        Assert.Contains(s.Errors, e => e.StartsWith("version check failed: ", StringComparison.Ordinal));
    }

    /// <summary>Unpaced frames of 1/30 s until <paramref name="done"/> holds; false once <paramref name="span"/> of real time has gone by first.</summary>
    private static bool UnpacedFramesUntil(NetScene s, TimeSpan span, Func<bool> done)
    {
        // The limit is real time, whatever number of frames fits into it. Passing a condition that
        // never holds turns the method into a plain wait that returns false. There is no sleep in
        // the loop, unlike in NetScene.FramesUntil.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > span)
            {
                return false;
            }

            s.Scene.Tick(1 / 30f);
        }

        return true;
    }

    [Fact]
    public void The_first_start_asks_for_a_hot_update_and_records_the_content_marker()
    {
        // Both runs use the same settings store with a new scene each. Run 0 finds no marker and
        // needs the update; run 1 finds the one run 0 left and does not.
        bool[] needed = new bool[2];
        for (int run = 0; run < 2; run++)
        {
            using var s = new NetScene(settings);
            TcpManager tcp = s.Add<TcpManager>("net");
            Assert.False(tcp.VersionDataExist());
            s.Frames(1);
            needed[run] = tcp.NeedHotUpdate;
            Assert.True(tcp.VersionDataExist()); // the built-in content-delivery list, before any reply
            // The record's fields count from 1 and the array from 0, so cdnUrl6 matches index 5.
            Assert.Equal(NetSettings.CdnUrls[5], tcp.VersionData!.cdnUrl6);
        }

        Assert.Equal([true, false], needed);
        // Read after both scenes are disposed: the marker lives in the store, not in a scene.
        Assert.Equal("voskar9", SettingsStore.Current!.GetString("CdnPath"));
    }

    /// <summary>
    /// The client's own version is 0.0.0.1. The third row differs only by a trailing space and
    /// still counts as outdated, so the text is compared exactly, without trimming.
    /// </summary>
    [Theory]
    [InlineData("0.0.0.1", false)]
    [InlineData("0.0.0.2", true)]
    [InlineData("0.0.0.1 ", true)]
    public async Task The_version_reply_is_stored_and_an_outdated_client_sees_the_view(string required, bool outdated)
    {
        await using DevServers servers = await DevServers.StartAsync(new DevServerSettings { RootVersionId = required, AppUrl = "http://127.0.0.1/get" });
        using var s = new NetScene(settings);
        NetSettings.VersionServiceUrl = servers.VersionServiceUrl;
        (TcpManager tcp, SceneObject view) = VersionErrorScene(s);
        s.Add<ClipboardManager>("clipboard");

        tcp.GetVersionInfo();
        // The built-in record has port 0, so seeing the gate's port means that the reply has been
        // stored.
        Assert.True(s.FramesUntil(() => tcp.VersionData?.port == servers.Gate.Port));
        s.Frames(1);

        Assert.Equal(outdated, view.ActiveSelf);
        if (outdated)
        {
            Assert.Equal(required, Label(view, "bg/newVersion"));
            Assert.Equal("0.0.0.1", Label(view, "bg/currVersion"));
            // Clicking runs the handler attached to the button, and the result is read from
            // ClipboardManager, which is why that component was added to the scene.
            view.Transform.Find("bg/CopyBtn")!.SceneObject.GetComponent<Button>()!.Click();
            Assert.Equal("http://127.0.0.1/get", ClipboardManager.LastCopied);
            tcp.CloseVersionError();
            Assert.False(view.ActiveSelf);
        }
    }

    /// <summary>
    /// Runs the whole session in the order it needs: the version reply brings the server address,
    /// ConnectLoginServer leads to the gate, and only when IsInGateServer holds is DoAuth called.
    /// Requests follow once the login response has set player.
    /// </summary>
    [Fact]
    public async Task Scripts_log_in_and_a_body_with_high_bytes_goes_round_unchanged()
    {
        await using DevServers servers = await DevServers.StartAsync();
        using var s = new NetScene(settings);
        PlatformInfo.PlatformOverride = "Android";
        NetSettings.VersionServiceUrl = servers.VersionServiceUrl;
        // SendRequest takes names, and this table gives their numbers: "Test" and "EchoRequest"
        // become 9 and 901.
        s.Add<ProtocolBehaviour>("protocol", """
            local modules = { Account = 1, Game = 2, Test = 9 }
            local messages = { AccountLoginRequest = 101, AccountLoginResponse = 102, GameNotice = 201, EchoRequest = 901, EchoResponse = 902 }
            function getModuleID(name) return modules[name] end
            function getMsgID(name) return messages[name] end
            """);
        // recvMsg keeps the login response (102) in player and collects echo responses (902). On
        // the first echo it sends the content back from Lua, so the body makes a second trip
        // through the script. Without the check for one echo, each response would trigger another
        // request for ever.
        NetMsgBehaviour net = s.Add<NetMsgBehaviour>("messages", """
            echoes = {}
            function recvMsg(t, module, id, content)
                if id == 102 then player = content end
                if id == 902 then
                    echoes[#echoes + 1] = content
                    if #echoes == 1 then Native.TcpManager.Instance:SendRequest("Test", "EchoRequest", content) end
                end
                return 0
            end
            function networkMsg(t, m, id, text) failure = text return 0 end
            """);
        TcpManager tcp = s.Add<TcpManager>("tcp");

        tcp.GetVersionInfo();
        Assert.True(s.FramesUntil(() => tcp.VersionData?.port == servers.Gate.Port));
        tcp.ConnectLoginServer();
        Assert.True(s.FramesUntil(() => tcp.IsInGateServer));
        tcp.DoAuth(tcp.GetDeviceID());
        // The message argument is evaluated after the wait, so a failed login shows the text
        // networkMsg stored.
        Assert.True(s.FramesUntil(() => net.scriptEnv!["player"] is not null), (string?)net.scriptEnv!["failure"]);

        // Builds the 128 characters from 0x80 to 0xFF, each standing for one byte. Encoding them
        // as UTF-8 would turn each into two bytes and the comparison would fail.
        string body = new(Enumerable.Range(0x80, 0x80).Select(i => (char)i).ToArray());
        tcp.SendRequest("Test", "EchoRequest", body);
        Assert.True(s.FramesUntil(() => ((LuaTable)net.scriptEnv!["echoes"]!).Length == 2));

        var echoes = (LuaTable)net.scriptEnv!["echoes"]!;
        // Lua tables count from 1: the first entry is the echo of the call from C#, the second
        // that of the call from Lua.
        Assert.Equal(body, echoes[1]);
        Assert.Equal(body, echoes[2]);
        Assert.Equal(ServerStatus.Normal, tcp.ServerStatus);
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// Builds root/TopUI/VersionError/bg with three labels and the copy button, and the manager
    /// under root/managers/tcp. The manager is handed no reference to the view, so it has to find
    /// it in the tree; names and nesting must stay as they are.
    /// </summary>
    private static (TcpManager, SceneObject) VersionErrorScene(NetScene s)
    {
        var root = new SceneObject("root");
        var top = new SceneObject("TopUI");
        top.Transform.SetParent(root.Transform);
        var view = new SceneObject("VersionError");
        view.Transform.SetParent(top.Transform);
        // Hidden from the start, so a test that finds it active knows the manager showed it.
        view.SetActive(false);
        var bg = new SceneObject("bg");
        bg.Transform.SetParent(view.Transform);
        foreach (string name in new[] { "newVersion", "currVersion", "AppUrl" })
        {
            var label = new SceneObject(name);
            label.Transform.SetParent(bg.Transform);
            label.AddComponent<Text>();
        }

        var button = new SceneObject("CopyBtn");
        button.Transform.SetParent(bg.Transform);
        button.AddComponent<Button>();

        var managers = new SceneObject("managers");
        managers.Transform.SetParent(root.Transform);
        var holder = new SceneObject("tcp");
        holder.Transform.SetParent(managers.Transform);
        TcpManager tcp = holder.AddComponent<TcpManager>();
        // Attached last, so the tree is complete before the manager runs in the scene.
        s.Scene.Attach(root);
        return (tcp, view);
    }

    /// <summary>
    /// A wrong path or a missing Text component ends in a NullReferenceException, which fails the
    /// test.
    /// </summary>
    private static string Label(SceneObject view, string path) => view.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.text;
}
