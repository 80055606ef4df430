/*
 * Checks the AssetManager's registry of open windows, its waiting copies and its errors for
 * missing templates. The constructor writes two JSON templates into a temporary folder, makes the
 * static ContentStore.Current read from there and adds a manager to a new scene. The test runner
 * builds a new instance for each test, so each starts with its own folder, and Dispose deletes it.
 * Destruction is checked after a scene tick.
 */
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Threading;

namespace KnightLane.Game.Tests.Content;

/// <summary>The window registry and the deferred copies over a small built-in store.</summary>
public sealed class AssetRegistryTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kl-assets").FullName;
    private readonly Scene scene;
    private readonly AssetManager assets;

    public AssetRegistryTests()
    {
        // No scripts here: the shared Lua environment belongs to the thread that first uses it, and the script tests own it.
        Write("warresource/ui/panel.prefab", "{\"name\": \"Panel\", \"children\": [{\"name\": \"Title\"}]}");
        Write("warresource/units/arrow.prefab", "{\"name\": \"Arrow\"}");
        scene = new Scene(new MainThreadQueue());
        ContentStore.Current = new ContentStore(root);
        assets = scene.CreateObject("Assets").AddComponent<AssetManager>();
    }

    [Fact]
    public void AWindowOpensOnceAndCloses()
    {
        var first = assets.LoadResource("ui/panel", null);
        var second = assets.LoadResource("ui/panel", null);

        Assert.Same(first, second);
        Assert.Equal("Panel", first.Name);
        Assert.Single(scene.Objects, o => o.Name == "Panel");
        assets.DestroyResource("ui/panel");
        scene.Tick(0.1f);
        // The variable still holds its reference; it is the type's own == that reports a destroyed
        // object as null, so Assert.Null would not do here.
        Assert.True(first == null);
        Assert.Null(assets.GetResource("ui/panel"));
        // Asking for a closed window gives null, but closing it a second time throws, with the
        // window's path in the message.
        var e = Assert.Throws<KeyNotFoundException>(() => assets.DestroyResource("ui/panel"));
        Assert.Contains("ui/panel", e.Message);
    }

    [Fact]
    public void DestroyAllClosesEveryWindowAndANewLoadMakesANewCopy()
    {
        var parent = scene.CreateObject("Canvas").Transform;
        var panel = assets.LoadResource("ui/panel", parent);
        assets.LoadResource("units/arrow", null);

        assets.DestroyAllResource();
        scene.Tick(0.1f);

        Assert.Empty(assets.gameObjPool);
        Assert.True(panel == null);
        var again = assets.LoadResource("ui/panel", parent);
        // The pool was emptied, so the same path builds a new object instead of handing back the
        // destroyed one.
        Assert.NotSame(panel, again);
        Assert.Same(parent, again.Transform.Parent);
    }

    [Fact]
    public void AWindowDestroyedByOtherMeansIsReopened()
    {
        var panel = assets.LoadResource("ui/panel", null);
        // The scene destroys the window without telling the registry. The next load must therefore
        // notice that the object it knows is dead, and not return it.
        scene.Destroy(panel);
        scene.Tick(0.1f);

        var again = assets.LoadResource("ui/panel", null);

        Assert.NotSame(panel, again);
        // The object's conversion to bool tells whether it is alive, which a plain null check
        // would not.
        Assert.True(again);
    }

    [Fact]
    public void ADeferredCopyIsTakenOnceAndAnIdentifierCannotWaitTwice()
    {
        assets.InstantiateSyncAtPath("units/arrow", null, "arrow-7");

        Assert.Throws<ArgumentException>(() => assets.InstantiateSyncAtPath("units/arrow", null, "arrow-7"));
        // The identifier is both the key under which the copy waits and its name, in place of the
        // template's "Arrow". Taking the copy removes the key, so the second call below gives
        // null.
        var copy = assets.GetPrefabFromCache("arrow-7");
        Assert.NotNull(copy);
        Assert.Equal("arrow-7", copy.Name);
        Assert.Null(assets.GetPrefabFromCache("arrow-7"));
    }

    [Fact]
    public void CopiesOfSceneObjectsGoUnderTheOriginalsParent()
    {
        var parent = scene.CreateObject("Lane").Transform;
        var original = scene.CreateObject("Unit", parent);

        // Despite its name, the method does give the copy a parent: that of the object it copies.
        var copy = assets.InstantiateNoParent(original, "Unit2");

        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal("Unit2", copy.Name);
    }

    [Fact]
    public void AMissingTemplateIsAnErrorForTheCaller()
    {
        Assert.Throws<ArgumentException>(() => assets.LoadResource("ui/none", null));
        Assert.Throws<ArgumentException>(() => AssetManager.StaticInstantiateAtPath("ui/none", null));
        // The failed load must not leave an entry behind, or a later load of that path would find
        // a window that was never made.
        Assert.Empty(assets.gameObjPool);
    }

    public void Dispose()
    {
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Creates the folders on the way, so a template can be written to a nested path in the empty
    /// root.
    /// </summary>
    private void Write(string path, string text)
    {
        string full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
