/*
 * Measures loading a template from an already open asset bundle and instantiating it 1,000 times.
 * Setup packs the warresource2 content for Android into a temporary folder and opens the materials
 * bundle for the whole run. The banner bundle is opened and unloaded around each iteration, so
 * that cost stays out of the figure. Bundles are opened and read with the shared scene as
 * Scene.Current, while the copies go into a scene made by the call.
 */
using BenchmarkDotNet.Attributes;
using KnightLane.DevServer.Packing;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Threading;

namespace KnightLane.Benchmarks.Content;

/// <summary>Reading a template from an open bundle and making 1,000 copies of it in a scene.</summary>
[MemoryDiagnoser]
public class BundleTemplateBenchmarks
{
    private string temp = "";
    private string bundlePath = "";
    private AssetBundle materials = null!;
    private AssetBundle bundle = null!;
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Open bundles belong to the current scene.
        scene = new Scene(new MainThreadQueue());
        Scene.Current = scene;
        temp = Directory.CreateTempSubdirectory("kl-bench-bundle").FullName;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the build output to the folder that holds the solution file, so the
        // benchmark has to run from somewhere beneath the repository.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "KnightLane.slnx")))
        {
            dir = dir.Parent;
        }
        ContentPacker.Pack(Path.Combine(dir!.FullName, "src", "Content", "warresource2"), temp, ["Android"]);
        string root = Path.Combine(temp, "AssetBundles", "Android");
        materials = AssetBundle.LoadFromFile(Path.Combine(root, "assets/warresource/materials"));
        bundlePath = Path.Combine(root, "assets/warresource/units/banner.asset");
    }

    [IterationSetup]
    public void OpenBundle()
    {
        Scene.Current = scene;
        bundle = AssetBundle.LoadFromFile(bundlePath);
    }

    [IterationCleanup]
    public void CloseBundle() => bundle.Unload(false);

    [GlobalCleanup]
    public void Cleanup()
    {
        materials.Unload(false);
        Directory.Delete(temp, true);
    }

    [Benchmark(Description = "template from an open bundle + 1,000 copies", OperationsPerInvoke = 1)]
    public int LoadAndInstantiate1000()
    {
        // A new scene per call keeps copies from piling up, so the returned count covers this call
        // alone.
        var copies = new Scene(new MainThreadQueue());
        Scene.Current = scene;
        var template = bundle.LoadAsset<SceneObject>("assets/warresource/units/banner.prefab")!;
        for (int i = 0; i < 1000; i++)
        {
            copies.Instantiate(template);
        }
        return copies.Objects.Count;
    }
}
