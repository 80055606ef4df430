using System.Diagnostics;
using KnightLane.Engine;
using KnightLane.Engine.Backends;
using KnightLane.Engine.Content;
using KnightLane.Engine.Desktop;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Serialization;
using KnightLane.Engine.Services;
using KnightLane.Engine.UI;
using Microsoft.Extensions.Logging;

namespace KnightLane.App;

/// <summary>Sets the game up from its settings (folders, log, content, scene) and runs it in a window or headless.</summary>
public sealed class GameHost(AppSettings settings, RunOptions run, TextWriter output)
{
    /// <summary>Frames drawn before a screenshot is taken when no frame is named, so that scripts have moved the scene.</summary>
    public const int ScreenshotFrame = 10;

    /// <summary>How long the frame loop may take to stop after SIGTERM or SIGINT before the process exits regardless.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    /// <summary>Longest wait of a headless run for the game server's answer to the battle result.</summary>
    private static readonly TimeSpan ResultWait = TimeSpan.FromSeconds(5);

    private InputReplay? replay;

    // A window launch that named no battle opens the menu with a seed of its own, so "random" differs between launches.
    private readonly int launchSeed = (int)((ulong)Environment.TickCount64 * 2654435761UL % 1_000_000UL);

    private int Seed => replay?.Seed ?? (ShowsMenu ? launchSeed : run.Seed);

    private bool ShowsMenu => replay?.Menu ?? (!run.Headless && !run.BattleNamed);

    /// <summary>Starts the development servers when no version service is configured, then runs the game.</summary>
    /// <exception cref="SettingsException">The data folder cannot be used or the scene is not in the content.</exception>
    public async Task<int> RunAsync()
    {
        if (run.RecordPath is not null && run.ReplayPath is not null)
        {
            throw new SettingsException("--record and --replay: give one of them, not both");
        }
        if (run.ReplayPath is { } replayPath)
        {
            // A replay plays the recorded battle: its seed and the settings that shape it come from the file.
            replay = InputReplay.Read(replayPath);
            settings.Scene = replay.Scene;
            settings.GameMode = replay.GameMode;
        }
        string dataName = settings.PersistentDataFolder.Length > 0 ? "--data" : "the data folder (" + nameof(AppSettings.PersistentDataFolder) + ")";
        SettingsReader.CheckDataFolder(DataFolder(), dataName);
        SettingsReader.CheckLogFolderPlace(Path.Combine(DataFolder(), "logs"), dataName);
        using var signals = new TerminationSignals(StopGrace);
        if (settings.VersionServiceUrl.Length > 0)
        {
            return Run(null, signals);
        }
        string dataFolder = DataFolder();
        // The servers start on the thread pool while the scene is made and the window opens: the first frame needs
        // them only once the scene is loaded, when its scripts may ask the version service.
        Task<KnightLane.DevServer.DevServers> servers = Task.Run(() => LocalServers.StartAsync(settings, ContentFolder(), dataFolder));
        try
        {
            return Run(servers, signals);
        }
        finally
        {
            // A failed start was raised (and logged) by Run; only started servers are stopped.
            if (await Task.WhenAny(servers).ConfigureAwait(false) == servers && servers.IsCompletedSuccessfully)
            {
                await (await servers.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    /// <summary>The sandbox's bounds from the settings; the allow-list extension only in a developer build.</summary>
    private KnightLane.Engine.Scripting.Sandbox.SandboxSettings Sandbox()
    {
        string[] extra = settings.ScriptNativeTypes.Where(t => t.Length > 0).ToArray();
#if !DEBUG
        if (extra.Length > 0)
        {
            Log.Warning("ScriptNativeTypes is honoured by developer builds only; ignored");
            extra = [];
        }
#endif
        return new KnightLane.Engine.Scripting.Sandbox.SandboxSettings
        {
            MaxStringLength = settings.ScriptMaxStringLength,
            MemoryLimit = settings.ScriptMemoryLimit,
            PatternStepBudget = settings.ScriptPatternStepBudget,
            MaxArrayLength = settings.ScriptMaxArrayLength,
            MaxObjectsPerFrame = settings.ScriptMaxObjectsPerFrame,
            MaxObjects = settings.ScriptMaxObjects,
            ExtraNativeTypes = extra,
        };
    }

    private string StartLine(string dataFolder)
    {
        string version = typeof(GameHost).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion : "?";
        string arguments = run.Arguments.Count == 0 ? "(none)" : string.Join(" ", run.Arguments.Select(a => a.Contains(' ', StringComparison.Ordinal) ? $"\"{a}\"" : a));
        return $"KnightLane {TcpManager.ClientVersion} (build {version}) started: arguments {arguments}; process {Environment.ProcessId}; "
            + $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription} {System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture}, "
            + $"{System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}; data folder {dataFolder}";
    }

    /// <summary>What a start-up task made, once it is done; its error, if any, is raised here.</summary>
    private static T Started<T>(Task<T> starting)
    {
#pragma warning disable RS0030 // reviewed: a wait at start-up, before the frame loop runs, for what the first frame needs
        return starting.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>What a start-up task did, once it is done; its error, if any, is raised here.</summary>
    private static void Started(Task starting)
    {
#pragma warning disable RS0030 // reviewed: a wait at start-up, before the frame loop runs, for what the first frame needs
        starting.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Waits for a start-up task that may still run when the program stops early; its error was raised by <see cref="Started(Task)"/> if anything waited for it.</summary>
    private static void Settle(Task starting)
    {
#pragma warning disable RS0030 // reviewed: at exit, so that the log is not closed while it is still being set up
        ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
#pragma warning restore RS0030
    }

    private static string FirstLine(string text)
    {
        string line = text.AsSpan().Trim().ToString();
        int end = line.IndexOfAny(['\r', '\n']);
        line = end < 0 ? line : line[..end];
        return line.Length <= 300 ? line : line[..300] + "…";
    }

    private SettingsException NoScene(string contentFolder)
    {
        string scenes = Path.Combine(contentFolder, "scenes");
        string known = Directory.Exists(scenes)
            ? string.Join(", ", Directory.EnumerateFiles(scenes, "*.scene").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal))
            : "";
        return new SettingsException($"Scene (--scene): there is no scene '{settings.Scene}' in {scenes}; expected one of: {(known.Length > 0 ? known : "(none)")}");
    }

    /// <summary>
    /// Who plays which side: headless, scripted opponents on both sides (one level names both); in the window the
    /// player has the Knight side, and the start menu comes first unless the command line named a battle; the start
    /// menu begins with the level last chosen in it (a replay with the level it recorded).
    /// </summary>
    private BattleLaunch Launch(KnightLane.Engine.Services.SettingsStore? store)
    {
        string level = replay?.Difficulty ?? run.Difficulty ?? "normal";
        string knightDefault = run.Headless && replay is null ? "" : "player";
        if (level.StartsWith("player:", StringComparison.Ordinal))
        {
            // A recording names who played each side; "player" is the person at the window.
            (level, knightDefault) = (level["player:".Length..], "player");
        }
        var (knight, enemy) = BattleLaunch.ParseDifficulty(level, knightDefault);
        if (knight.Length == 0)
        {
            knight = enemy;
        }
        if (replay is null && ShowsMenu && store?.GetString(BattleLaunch.StoredLevelKey, "") is { } stored && BattleLaunch.Levels.Contains(stored))
        {
            enemy = stored;
        }
        return new BattleLaunch(knight, enemy, Seed, ShowMenu: ShowsMenu);
    }

    /// <summary>The battle last played: the start menu and "Play again" choose its seed and level after the launch.</summary>
    private static BattleLaunch Played(Scene scene, BattleLaunch launch) =>
        scene.FindComponent<BattleSession>() is { } session ? launch with { Knight = session.KnightPlayer, Enemy = session.EnemyPlayer, Seed = session.Seed } : launch;

    private string DataFolder() => settings.PersistentDataFolder.Length > 0 ? Path.GetFullPath(settings.PersistentDataFolder) : AppFolders.DefaultPersistentDataPath();

    private string ContentFolder() => settings.ContentFolder.Length > 0 ? Path.GetFullPath(settings.ContentFolder) : Path.Combine(AppContext.BaseDirectory, "Content");

    private int Run(Task<KnightLane.DevServer.DevServers>? startingServers, TerminationSignals signals)
    {
        var clock = Stopwatch.StartNew();
        string dataFolder = DataFolder();
        string contentFolder = ContentFolder();
        string logFolder = Path.Combine(dataFolder, "logs");
        string? logFile = SettingsReader.LogFolderUsable(logFolder, Path.Combine(logFolder, "knightlane.log"), Console.Error) ? Path.Combine(logFolder, "knightlane.log") : null;
        // The log is set up on the thread pool while the window opens (it takes some tens of milliseconds to load and
        // start); what is logged meanwhile waits for it and follows the start line.
        Log.HoldUntilConfigured(settings.LogLevel);
        string startLine = StartLine(dataFolder);
        Task logging = Task.Run(() => Log.Configure(console: !run.Headless, filePath: logFile, minimum: settings.LogLevel, startLine: startLine));
        int errors = 0;
        string? firstError = null;
        using var errorCount = Log.AddSink((level, text) =>
        {
            if (level >= LogLevel.Error && Interlocked.Increment(ref errors) == 1)
            {
                firstError = text;
            }
        }, LogLevel.Error);
        try
        {
            // The window opens on this thread while the scene, its content store and its script state are made on
            // another; the script state then moves to this thread, where all script work runs.
            var sandbox = Sandbox();
            Task<Scene> creating = Task.Run(() => GameBootstrap.CreateScene(contentFolder, dataFolder, settings.PlatformName, sandbox: sandbox));
            int frameRate = new GameTime().TargetFrameRate;
            using IBackend backend = run.Headless
                ? new HeadlessBackend(1f / frameRate)
                : new RaylibBackend(settings.Width, settings.Height, "KnightLane", frameRate);
            var scene = Started(creating);
            Started(logging);
            Scene.Current = scene; // the current scene flows with the work that made it, which ran on the other thread
            scene.Services.Lua?.AdoptCurrentThread();
            KnightLane.DevServer.DevServers? servers = startingServers is null ? null : Started(startingServers);
            if (servers is not null)
            {
                Log.Info(LocalServers.Describe(servers));
            }
            XNetWork.NetSettings.VersionServiceUrl = servers?.VersionServiceUrl ?? settings.VersionServiceUrl;
            XNetWork.NetSettings.ReadTimeOut = TimeSpan.FromSeconds(settings.NetworkTimeoutSeconds);
            XNetWork.NetSettings.ReconnectTries = settings.ReconnectTries;
            XNetWork.NetSettings.IdleLimit = settings.NetworkIdleLimitSeconds > 0 ? TimeSpan.FromSeconds(settings.NetworkIdleLimitSeconds) : Timeout.InfiniteTimeSpan;
            string[] cdn = settings.CdnUrls.Length > 0 ? settings.CdnUrls : servers?.Settings.CdnUrls ?? [];
            if (cdn.Length > 0)
            {
                XNetWork.NetSettings.CdnUrls = [.. Enumerable.Range(0, 6).Select(i => cdn[Math.Min(i, cdn.Length - 1)])];
            }
            ContentDelivery.GameMode = settings.GameMode;
            ContentDelivery.ContentPublicKey = settings.ContentPublicKey.Length > 0 ? settings.ContentPublicKey : servers?.Settings.ContentPublicKey ?? "";
            scene.Services.HttpBodyLimitBytes = settings.HttpBodyLimitBytes;
            scene.Services.HttpStallSeconds = settings.HttpStallSeconds;
            if (settings.AdUnitId.Length > 0)
            {
                AdManager.AdUnitId = settings.AdUnitId;
            }
            ContentStore content = scene.Services.Content!;
            if (content.FindScene(settings.Scene) is null)
            {
                throw NoScene(contentFolder);
            }
            scene.Random.Seed(Seed);
            if (replay?.PauseOnFocusLoss is { } recordedPause && scene.Services.Settings is { } replayStore)
            {
                // Whether a lost focus paused the game shapes the battle: the replay starts as the recording did (the
                // settings menu's switch, replayed, then turns it from there).
                replayStore.SetInt(WindowControls.PauseOnFocusLossKey, recordedPause ? 1 : 0);
            }
            var launch = Launch(scene.Services.Settings);
            scene.Services.Set(launch);
            if (settings.GameMode)
            {
                // The last update's bundles come before the built-in files: changed content takes effect on this start.
                string downloads = ContentPaths.RootPath;
                content.Overlay = BundleOverlay.Read(downloads, InstalledContent.Accepts); // each file checked against the list it was installed from
                Log.Info($"content: {content.Overlay.Count} names from the downloaded bundles in {downloads} are read before the built-in store");
            }
            scene.Services.Backend = backend;
            if (run.Headless)
            {
                scene.ScreenSize = new System.Numerics.Vector2(settings.Width, settings.Height);
            }
            else if (backend is RaylibBackend desktop)
            {
                scene.Services.MeasureText = RaylibBackend.MeasureText;
                scene.Services.Clipboard = RaylibBackend.CopyToClipboard;
                scene.AddSystem(new WindowControls(desktop.GameOverlay, () => replay is null ? desktop.IsFocused : scene.Input.Focused, settings.PauseOnFocusLoss, replay is null ? null : () => { }, fullscreen: on => desktop.Fullscreen = on));
            }
            if (run.Headless && replay is not null)
            {
                // The window's own keys shape the battle (pause, the quit question): a headless replay reads them too.
                scene.AddSystem(new WindowControls(new WindowOverlay(), () => scene.Input.Focused, settings.PauseOnFocusLoss, () => { }));
            }
            var scriptErrors = new KnightLane.Engine.Scripting.ScriptErrorList();
            using var scriptErrorFeed = Log.AddSink(scriptErrors.Add, LogLevel.Error);
            if (backend is RaylibBackend window)
            {
                window.Overlay = new ErrorPanel(scriptErrors, window.KeyPressed).Draw;
                if (settings.DrawnLayoutFile.Length > 0)
                {
                    window.WriteDrawnLayout(settings.DrawnLayoutFile);
                }
            }
            if (settings.BootScene.Length > 0 && content.FindScene(settings.BootScene) is not null)
            {
                GameBootstrap.LoadScene(scene, settings.BootScene);
            }
            GameBootstrap.LoadScene(scene, settings.Scene);
            Log.Info($"scene '{settings.Scene}' loaded from {contentFolder} in {clock.ElapsedMilliseconds} ms");

            signals.OnStop(() => scene.Queue.Post(scene.Services.RequestQuit));
            // The simulation steps by the same fixed step in the window as headless: a seed and the same input give the same battle.
            float fixedStep = replay?.FixedStep ?? 1f / scene.Time.TargetFrameRate;
            var runner = new FrameRunner(scene, backend) { FixedStep = fixedStep, MaxSteps = replay?.Steps ?? 0 };
            using var recorder = run.RecordPath is { } recordPath ? new InputRecorder(recordPath, Seed, settings.Scene, settings.GameMode, fixedStep, $"{launch.Knight}:{launch.Enemy}", ShowsMenu, WindowControls.PausesOnFocusLoss(scene.Services.Settings, settings.PauseOnFocusLoss)) : null;
            if (recorder is not null)
            {
                runner.BeforeStep = step => recorder.Add(step, scene.Input.Capture(scene.ScreenSize, backend is not RaylibBackend w || w.IsFocused));
            }
            else if (replay is not null)
            {
                runner.BeforeStep = step =>
                {
                    var frame = replay.At(step);
                    scene.Input.Restore(frame);
                    scene.ScreenSize = frame.ScreenSize;
                    (backend as RaylibBackend)?.Resize(frame.ScreenSize); // the recorded layout, pointer and picks
                };
            }
            var battle = scene.FindComponent<BattleStats>();
            var frameTimes = new FrameTimes();
            HeadlessEnd? battleEnd = null;
            int frames = run.Frames;
            if (run.Headless && frames == 0 && battle is null)
            {
                frames = RunOptions.DefaultHeadlessFrames;
            }
            if (run.Headless && battle is not null)
            {
                // A headless battle runs as fast as it goes until a base falls or the game-time limit comes; then a
                // little longer (real time, bounded) while its result is on its way to the game server.
                runner.AfterFrame = n =>
                {
                    if (!battle.Finished)
                    {
                        frameTimes.FrameEnded(n, battle.Alive(1) + battle.Alive(2), scene.Services.Lua?.MemoryInUse ?? 0);
                    }
                    if (replay is not null)
                    {
                        return true; // the recorded number of steps, whatever happened in them
                    }
                    if (!battle.Finished)
                    {
                        if (scene.Time.Time < run.TimeLimit)
                        {
                            return true;
                        }
                        battleEnd ??= HeadlessEnd.Of(scene, n);
                        return false;
                    }
                    // The summary counts the battle's own frames: the wait for the server's answer is real time and
                    // would make the same seed give other figures on every run, so it is reported on its own.
                    battleEnd ??= HeadlessEnd.Of(scene, n);
                    return battle.ResultPending && battleEnd.Waited < ResultWait;
                };
            }
            if (run.ScreenshotPath is { } shot)
            {
                frames = (frames > 0 ? frames : ScreenshotFrame) + 1;
                runner.AfterFrame = n =>
                {
                    if (n == frames - 1 && !backend.SaveScreenshot(shot))
                    {
                        output.WriteLine("screenshots need the window: leave out --headless");
                        return false;
                    }
                    return true;
                };
            }
            // Every run logs its first drawn frame, then settles the garbage of loading once, unless no frame follows.
            var afterFrame = runner.AfterFrame;
            runner.AfterFrame = n =>
            {
                if (n == 1)
                {
                    var sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
                    Log.Info($"first frame drawn {sinceLaunch.TotalMilliseconds:F0} ms after the process started");
                    if (frames != 1)
                    {
                        GameBootstrap.SettleAfterLoading();
                    }
                }
                return afterFrame?.Invoke(n) ?? true;
            };
            int ran = runner.Run(frames);
            var played = Played(scene, launch);
            if (run.ScreenshotPath is { } written)
            {
                bool ok = File.Exists(written);
                output.WriteLine(ok ? $"screenshot written to {Path.GetFullPath(written)}" : "no screenshot was written");
                return ok ? 0 : 1;
            }
            if (signals.Received is { } signal)
            {
                Log.Info($"stopped on {signal} after {ran} frames");
                return signals.ExitCode;
            }
            if (!run.Headless && battle is not null)
            {
                output.WriteLine(BattleSummary.Line(battle, played, scene.Time.Time, errors));
            }
            if (recorder is not null)
            {
                output.WriteLine($"recorded {runner.Steps} steps to {Path.GetFullPath(run.RecordPath!)}");
            }
            if (run.Headless)
            {
                HeadlessEnd end = battleEnd ?? HeadlessEnd.Of(scene, ran);
                output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"KnightLane headless: {end.Frames} frames, {end.GameTime:F2} s of game time, {end.Objects} objects, {end.Scripts} scripts, {errors} errors logged")
                    + (firstError is null ? "" : "; the first: " + FirstLine(firstError)));
                if (battle is not null)
                {
                    output.WriteLine(BattleSummary.Line(battle, played, end.GameTime, errors));
                    output.WriteLine(frameTimes.Line());
                    if (ran > end.Frames)
                    {
                        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                            $"after the battle: {end.Waited.TotalMilliseconds:F0} ms ({ran - end.Frames} {(ran - end.Frames == 1 ? "frame" : "frames")}) waiting for the game server's answer to the result, {(battle.ResultPending ? "none came" : "answered")}"));
                    }
                    if (run.JsonPath is { } json)
                    {
                        BattleSummary.WriteJson(json, battle, played, scene.Time.Time, errors);
                        output.WriteLine($"battle summary written to {Path.GetFullPath(json)}");
                    }
                }
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or SceneDataException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Exception(e, "start-up failed");
            output.WriteLine("KnightLane could not start: " + e.Message);
            return 1;
        }
        finally
        {
            if (Scene.Current is { } played)
            {
                GameBootstrap.Release(played);
            }
            Settle(logging);
            Log.Shutdown();
        }
    }
}
