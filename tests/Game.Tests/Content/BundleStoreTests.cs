/*
 * Checks loading of templates, materials and texts from packed bundles. The constructor packs the
 * content folder into a temporary one, points the static ContentPaths at the result and adds an
 * AssetManager to a new scene. Loading a template opens the bundles it depends on and records them
 * together in static pools, which the tests inspect. Because that state outlives a test instance,
 * Dispose unloads the bundles before it deletes their files.
 */
using KnightLane.DevServer.Packing;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Threading;

namespace KnightLane.Game.Tests.Content;

/// <summary>The bundle loaders over the second content folder, packed and placed as a finished update leaves it.</summary>
public sealed class BundleStoreTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("kl-bundles").FullName;
    private readonly Scene scene;
    private readonly AssetManager assets;

    public BundleStoreTests()
    {
        ContentPacker.Pack(ContentFolder(), temp, ["Android"]);
        scene = new Scene(new MainThreadQueue());
        ContentPaths.PlatformName = "Android";
        // The last folder must match the platform given to the packer above, or the loaders would
        // look where nothing was packed.
        ContentPaths.RootPath = Path.Combine(temp, "AssetBundles", "Android");
        assets = scene.CreateObject("Assets").AddComponent<AssetManager>();
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one contains src/Content/warresource2.
    /// Above the drive's root the parent is null, which ends the loop and leads to an exception
    /// naming the folder sought.
    /// </summary>
    public static string ContentFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "src", "Content", "warresource2")))
        {
            dir = dir.Parent;
        }
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("src/Content/warresource2"), "src", "Content", "warresource2");
    }

    [Fact]
    public void ATemplateLoadOpensItsDependenciesAndResolvesContentFromThem()
    {
        var parent = scene.CreateObject("Lane").Transform;

        var banner = AssetManager.loadPefabAsset("units/banner", parent);

        Assert.Equal("Banner", banner.Name);
        Assert.Same(parent, banner.Transform.Parent);
        // The colour comes from a material in another bundle, so it is right only if that
        // dependency was open when the template was read.
        Assert.Equal(Color.FromHex("#ffd24a"), banner.GetComponent<MeshRenderer>()!.sharedMaterial!.Color);
        Assert.Equal(["assets/warresource/materials"], assets.GetDependenciesName("assets/warresource/units/banner.asset"));
        // One load makes one record; the materials bundle is listed inside it as a dependency and
        // gets no record of its own.
        var record = Assert.Single(AssetManager.prefabAssetPool);
        Assert.Equal("assets/warresource/units/banner.asset", record.asset!.Name);
        Assert.Equal(["assets/warresource/materials"], record.dependencies.Select(d => d.Name));
    }

    [Fact]
    public void CachedDependenciesAreNotOpenedAgain()
    {
        AssetManager.loadPefabAsset("units/banner", null);

        // The result lists the bundles this call had to open. The materials are still open from
        // the first load, so it is empty.
        Assert.Empty(AssetManager.loadDependencies("assets/warresource/units/banner.asset"));
        Assert.NotNull(AssetManager.loadMatAsset("materials/Enemy"));
        Assert.Single(AssetManager.prefabAssetPool);
    }

    [Fact]
    public void RefreshReleasesRecordedBundlesAndTheNextLoadOpensTheFileAgain()
    {
        var banner = AssetManager.loadPefabAsset("units/banner", null);
        // Kept so that the test can see the old bundle closed and, later, that the next load did
        // not reuse it.
        var first = AssetManager.prefabAssetPool[0].asset!;

        assets.refreshAsset();

        Assert.Empty(AssetManager.prefabAssetPool);
        Assert.Empty(AssetManager.assetBundlePool);
        Assert.False(first.IsLoaded);
        Assert.True(banner); // what was read stays alive
        AssetManager.loadPefabAsset("units/banner", null);
        Assert.NotSame(first, AssetManager.prefabAssetPool[0].asset);
    }

    [Fact]
    public void TextsOfBundlesAndAsynchronousTemplateLoads()
    {
        // The folder part of the path names the bundle, assets/warresource/texts, and the last
        // part the text inside it.
        Assert.StartsWith("Second season", assets.loadTextAsset("assets/warresource/texts/notice.txt"));
        Assert.Contains("\"lanes\": 2", assets.loadTextAsset("assets/warresource/games/lane2/config.json"));

        assets.StartRoutine(assets.loadPefabAssetSync("units/banner", null, "banner-1"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The routine advances with the scene's ticks, and the identifier's appearance in the
        // cache is the sign that it is done. The limit of ten seconds of real time turns a load
        // that never ends into a failed test instead of a hang.
        while (!assets.objCacheList.ContainsKey("banner-1") && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            scene.Tick(1f / 30);
        }

        Assert.Equal("banner-1", assets.GetPrefabFromCache("banner-1")!.Name);
    }

    [Fact]
    public void ACorruptBundleIsAnErrorForTheCallerNotACrash()
    {
        string texts = ContentPaths.RootPath + "assets/warresource/texts";
        byte[] good = File.ReadAllBytes(texts);
        // One bundle is cut to half its length and the other replaced by four bytes, so both files
        // exist but cannot be read as bundles.
        File.WriteAllBytes(texts, good[..(good.Length / 2)]);
        File.WriteAllBytes(ContentPaths.DataPath + "units/banner.asset", [1, 2, 3, 4]);

        // The two loaders answer differently: a text load gives an empty string, while a template
        // load throws an exception that carries the path of the bundle.
        Assert.Equal("", assets.loadTextAsset("assets/warresource/texts/notice.txt"));
        var e = Assert.Throws<AssetBundleException>(() => AssetManager.loadPefabAsset("units/banner", null));
        Assert.EndsWith("banner.asset", e.BundlePath);
        Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromMemory("not a zip"u8.ToArray(), "memory"));
        // A failed load must leave no record, or later loads would treat the broken bundle as
        // already open.
        Assert.Empty(AssetManager.prefabAssetPool);
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        Directory.Delete(temp, true);
    }
}
