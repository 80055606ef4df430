using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using KnightLane.DevServer.Cdn;
using KnightLane.DevServer.Packing;
using KnightLane.Engine;
using KnightLane.Engine.Threading;

namespace KnightLane.Benchmarks.Content;

/// <summary>
/// A full update (root manifest, version list, every bundle changed) from the loopback CDN: 100 bundles of
/// 64 KB, or 1,000 of 4 KB; the frames paced at the game's 30 a second, or run back to back; beside the same
/// files fetched one by one by curl (bench/peer/curl) from the same server.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class UpdatePassBenchmarks
{
    /// <summary>The file set: "100x64KB" or "1000x4KB".</summary>
    [Params("100x64KB", "1000x4KB")]
    public string Files { get; set; } = "100x64KB";

    private int Bundles => Files == "100x64KB" ? 100 : 1000;

    private int BundleBytes => Files == "100x64KB" ? 64 * 1024 : 4 * 1024;

    private string temp = "";
    private CdnServer cdn = null!;
    private int iteration;
    private string lastRoot = "";

    /// <summary>Frames the last pass ran; the report prints frames per file beyond the transfers.</summary>
    public static int LastFrames { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        temp = Directory.CreateTempSubdirectory("kl-bench-update").FullName;
        string source = Path.Combine(temp, "source");
        var random = new Random(7);
        var plan = new List<string>();
        for (int i = 0; i < Bundles; i++)
        {
            string file = $"files/b{i:D4}.bytes";
            Directory.CreateDirectory(Path.Combine(source, "files"));
            var bytes = new byte[BundleBytes];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(source, file), bytes);
            plan.Add($"{{\"name\": \"bundles/b{i:D4}\", \"files\": [\"{file}\"]}}");
        }
        File.WriteAllText(Path.Combine(source, PackPlan.FileName), "{\"bundles\": [" + string.Join(",", plan) + "]}");
        ContentPacker.Pack(source, Path.Combine(temp, "out"), ["Android"]);
        cdn = CdnServer.StartAsync(Path.Combine(temp, "out")).GetAwaiter().GetResult();
    }

    /// <summary>The data folder of the last pass, removed outside the timed region.</summary>
    [IterationCleanup]
    public void RemoveLastData()
    {
        if (lastRoot.Length > 0 && Directory.Exists(lastRoot))
        {
            Directory.Delete(lastRoot, true);
        }
        lastRoot = "";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server is stopped before the folder it serves is deleted.
        cdn.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(temp, true);
    }

    [Benchmark(Baseline = true, Description = "curl, same files one by one")]
    public int CurlOneByOne()
    {
        string script = Path.Combine(FindRepo(), "bench", "peer", "curl", "fetch-one-by-one.sh");
        // The script gets the base URL and the version list as its two arguments. The measured
        // time includes starting the shell.
        using var curl = Process.Start(new ProcessStartInfo("/bin/sh", [script, cdn.BaseUrl + "/AssetBundles/Android", Path.Combine(temp, "out", "AssetBundles", "Android", "versions.txt")]))!;
        curl.WaitForExit();
        return curl.ExitCode == 0 ? 0 : throw new InvalidOperationException("curl failed");
    }

    /// <summary>The update with frames paced at 30 a second, as the game runs it.</summary>
    [Benchmark(Description = "update at 30 frames/s")]
    public int UpdatePassPaced() => RunPass(paced: true);

    [Benchmark(Description = "update, frames back to back")]
    public int UpdatePass() => RunPass(paced: false);

    private int RunPass(bool paced)
    {
        var scene = new Scene(new MainThreadQueue());
        ContentPaths.PlatformName = "Android";
        ContentPaths.RootPath = Path.Combine(temp, "data" + iteration++);
        ContentDelivery.GameMode = true;
        XNetWork.NetSettings.CdnUrls = [cdn.BaseUrl]; // the configured CDN: transfers may reach it
        var obj = scene.CreateObject("Content");
        obj.AddComponent<AssetManager>();
        var updater = obj.AddComponent<HotUpdateManager>();
        updater.BeginUpdateFrom(cdn.BaseUrl, "Android");
        int frames = 0;
        var limit = Stopwatch.StartNew();
        while (!updater.HotUpdateFinish && limit.Elapsed < TimeSpan.FromSeconds(60))
        {
            scene.Tick(1f / 30);
            frames++;
            if (paced && !updater.HotUpdateFinish)
            {
                // The next frame starts 1/30 s after the last one started, as in the game's loop.
                long wait = (long)(frames * 1000.0 / 30) - limit.ElapsedMilliseconds;
                if (wait > 0)
                {
                    Thread.Sleep((int)wait);
                }
            }
        }
        if (!updater.HotUpdateFinish)
        {
            throw new InvalidOperationException("the pass did not finish: " + updater.UpdateError);
        }
        lastRoot = ContentPaths.RootPath;
        LastFrames = frames;
        Console.WriteLine($"// update: {frames} frames for {Bundles} bundles (paced: {paced})");
        return frames;
    }

    [Benchmark(Description = "engine HttpGet, same files one by one")]
    public int HttpGetOneByOne()
    {
        int total = 0;
        foreach (var line in File.ReadLines(Path.Combine(temp, "out", "AssetBundles", "Android", "versions.txt")))
        {
            // The text before the first '#' on a line is the file's path under the platform
            // folder; the rest of the line is ignored here.
            var get = new KnightLane.Engine.Net.HttpGet(cdn.BaseUrl + "/AssetBundles/Android/" + line.Split('#')[0]);
            SpinWait.SpinUntil(() => get.IsCompleted);
            // Null Bytes means the download failed, and the throw stops a failed request from
            // being counted as zero bytes.
            total += get.Bytes?.Length ?? throw new InvalidOperationException(get.Error);
        }
        return total;
    }

    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Stops at the first folder upwards that holds the solution file; past the drive's root
        // dir becomes null and the method throws.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "KnightLane.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root");
    }
}
