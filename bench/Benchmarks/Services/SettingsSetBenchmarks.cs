using BenchmarkDotNet.Attributes;
using KnightLane.Engine.Services;

namespace KnightLane.Benchmarks.Services;

/// <summary>
/// What a script that stores a value every frame costs the frame: a set written behind (the store's way) against
/// a set that writes the whole file on the caller's thread before it returns, as every set once did.
/// </summary>
[MemoryDiagnoser]
public class SettingsSetBenchmarks
{
    private string folder = null!;
    private SettingsStore store = null!;
    private int frame;

    [Params(10, 200)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kl-settings-bench").FullName;
        store = new SettingsStore(Path.Combine(folder, "settings.json"));
        for (int i = 0; i < Keys; i++)
        {
            store.SetString("key" + i, "value " + i);
        }
        store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, true);
    }

    [Benchmark(Baseline = true)]
    public void SetWrittenBehind() => store.SetInt("frame", frame++);

    [Benchmark]
    public void SetWrittenAtOnce()
    {
        store.SetInt("frame", frame++);
        store.Flush();
    }
}
