using System.Collections.Concurrent;
using System.Diagnostics;
using KnightLane.DevServer.Cdn;
using KnightLane.DevServer.Packing;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Threading;
using KnightLane.Engine.UI;
using Microsoft.Extensions.Logging;
using XNetWork;

namespace KnightLane.Game.Tests.Content.Support;

/// <summary>
/// Packed content served by a real CDN on loopback (prefixes "/cdn0" to "/cdn5"), a scene with the asset
/// and hot-update managers, the bundle folder in a temporary directory, and the log lines captured.
/// </summary>
public sealed class UpdateRig : IAsyncDisposable
{
    public const string Platform = "Android";

    private readonly KnightLane.Tests.Shared.LogCapture log = new();

    private UpdateRig(string temp, CdnServer cdn)
    {
        Temp = temp;
        Cdn = cdn;
        cdn.Intercept = path =>
        {
            Requests.Enqueue(path);
            return Outage?.Invoke(path);
        };
        Version = new VersionInfo { cdnUrl = CdnBase(0) };
        NewProcess();
    }

    public string Temp { get; }

    public string SourceDir => Path.Combine(Temp, "source");

    public string OutDir => Path.Combine(Temp, "out");

    /// <summary>The published platform folder the CDN serves.</summary>
    public string Published => Path.Combine(OutDir, "AssetBundles", Platform);

    /// <summary>The persistent data folder; the bundle folder is its "bundles".</summary>
    public string DataFolder => Path.Combine(Temp, "data");

    /// <summary>The local bundle folder, below which every write must stay.</summary>
    public string RootPath => Path.Combine(Temp, "data", "bundles") + "/";

    public CdnServer Cdn { get; }

    public VersionInfo Version { get; set; }

    /// <summary>Paths below "AssetBundles/" of every request, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>A status to answer instead of the file, by path; null serves it.</summary>
    public Func<string, int?>? Outage { get; set; }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => log.Lines;

    public Scene Scene { get; private set; } = null!;

    public AssetManager Assets { get; private set; } = null!;

    public HotUpdateManager Updater { get; private set; } = null!;

    /// <summary>Packs bundles named by <paramref name="bundles"/>, each holding one text asset, and starts the CDN.</summary>
    /// <remarks>
    /// Not an async method: the scene it makes must be the caller's current scene and its log sink must see the
    /// caller's lines, and what an async method sets for its flow does not reach its caller.
    /// </remarks>
    public static Task<UpdateRig> StartAsync(params string[] bundles)
    {
        string temp = Directory.CreateTempSubdirectory("kl-update").FullName;
        WriteSource(Path.Combine(temp, "source"), bundles);
        ContentPacker.Pack(Path.Combine(temp, "source"), Path.Combine(temp, "out"), [Platform]);
        var cdn = CdnServer.StartAsync(Path.Combine(temp, "out"), "127.0.0.1", 0, "/cdn0", "/cdn1", "/cdn2", "/cdn3", "/cdn4", "/cdn5").GetAwaiter().GetResult();
        return Task.FromResult(new UpdateRig(temp, cdn));
    }

    public static void WriteSource(string source, IEnumerable<string> bundles)
    {
        Directory.CreateDirectory(source);
        var plan = new List<string>();
        foreach (var b in bundles)
        {
            string file = "files/" + b + ".txt";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(source, file))!);
            File.WriteAllText(Path.Combine(source, file), "content of " + b);
            plan.Add($"{{\"name\": \"{b}\", \"files\": [\"{file}\"]}}");
        }
        File.WriteAllText(Path.Combine(source, PackPlan.FileName), "{\"bundles\": [" + string.Join(",", plan) + "]}");
    }

    public string CdnBase(int index) => Cdn.Origin + "/cdn" + index;

    /// <summary>The lines of the remote version list as published.</summary>
    public string[] PublishedVersions => File.ReadAllLines(Path.Combine(Published, "versions.txt"));

    /// <summary>Replaces the published version list.</summary>
    public void PublishVersions(string text) => File.WriteAllText(Path.Combine(Published, "versions.txt"), text);

    /// <summary>The local version list, or null when there is none.</summary>
    public string[]? LocalVersions => File.Exists(RootPath + "versions.txt") ? File.ReadAllLines(RootPath + "versions.txt") : null;

    /// <summary>Bundle requests (everything but the root manifest, its companion and the version list).</summary>
    public List<string> BundleRequests() =>
        [.. Requests.Select(r => r[(Platform.Length + 1)..]).Where(r => r is not (Platform or Platform + ".manifest" or "versions.txt"))];

    public IEnumerable<string> Errors => log.Errors;

    /// <summary>A fresh scene with new managers, as a new run of the program would have; the old one stops.</summary>
    public void NewProcess()
    {
        if (Scene is not null)
        {
            Assets.StopAllRoutines();
            Updater.StopAllRoutines();
            AssetBundle.UnloadAllAssetBundles(false); // the old scene's open bundles
        }
        Scene = new Scene(new MainThreadQueue());
        ContentPaths.PlatformName = Platform;
        ContentPaths.RootPath = RootPath;
        Scene.Services.Folders = new KnightLane.Engine.Services.AppFolders(DataFolder, Path.Combine(Temp, "content"));
        ContentDelivery.GameMode = true;
        ContentDelivery.VersionData = () => Version;
        NetSettings.CdnUrls = [.. Enumerable.Range(0, 6).Select(CdnBase)]; // the configured CDN: the hosts transfers may reach
        var obj = Scene.CreateObject("Content");
        Assets = obj.AddComponent<AssetManager>();
        Updater = obj.AddComponent<HotUpdateManager>();
    }

    /// <summary>An interface element of the given name, with an image, in the scene.</summary>
    public SceneObject ProgressElement(string name, float width = 200)
    {
        var obj = Scene.CreateObject(name, null, isInterface: true);
        obj.RectTransform!.SizeDelta = new System.Numerics.Vector2(width, 20);
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it does not within the time limit.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            Scene.Tick(1f / 30);
            Thread.Yield();
        }
        return true;
    }

    /// <summary>Runs a full update and waits for it to finish.</summary>
    public void UpdateAll(List<string>? filters = null)
    {
        Updater.BeginUpdateAsset(null, filters);
        Assert.True(RunUntil(() => Updater.HotUpdateFinish || Updater.PingFailed || Updater.UpdateError is not null), "the update did not end in time");
    }

    /// <summary>Files below the temporary folder outside the bundle folder, the source and the published content.</summary>
    public List<string> StrayFiles() =>
        [.. Directory.EnumerateFiles(Temp, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(SourceDir, StringComparison.Ordinal) && !f.StartsWith(OutDir, StringComparison.Ordinal)
                && !Path.GetFullPath(f).StartsWith(Path.GetFullPath(RootPath), StringComparison.Ordinal))];

    public async ValueTask DisposeAsync()
    {
        Assets.StopAllRoutines();
        Updater.StopAllRoutines();
        await Cdn.DisposeAsync();
        AssetBundle.UnloadAllAssetBundles(false);
        Directory.Delete(Temp, true);
        log.Dispose();
    }
}
