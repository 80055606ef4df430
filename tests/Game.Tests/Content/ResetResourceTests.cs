/*
 * Checks which resources AssetManager.ResetResource lets go of, for a ContentStore over a
 * temporary folder and for a bundle opened from memory. The constructor fills both with similar
 * items and registers the store with the scene before the AssetManager is created. The tests load
 * items, keep some in use, reset, and then compare object identity: a kept item must come back as
 * the same object, while an unused one must be collectable and readable again. Weak references
 * show the collection, so no strong reference to an unused item may remain in the test itself.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Threading;

namespace KnightLane.Game.Tests.Content;

/// <summary>
/// <see cref="AssetManager.ResetResource"/> over the built-in store and an open bundle: what no live object uses is
/// released (collected, read again when asked for), what one uses stays the same object.
/// </summary>
public sealed class ResetResourceTests : IDisposable
{
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304 bytes, the size given to the big images and sounds.
    /// </summary>
    private const int BigImageBytes = 4 << 20;

    private readonly string root = Directory.CreateTempSubdirectory("kl-reset").FullName;
    private readonly Scene scene = new(new MainThreadQueue());
    private readonly ContentStore store;
    private readonly AssetBundle bundle;
    private readonly AssetManager assets;

    public ResetResourceTests()
    {
        Write("warresource/big.png", Png(1024, 1024, BigImageBytes));
        Write("warresource/small.png", Png(8, 8, 64));
        // Shares its stem with big.png, so the type asked of Load decides which file is read. The
        // material names its texture by path without extension, and so pulls in the big image.
        Write("warresource/big.mat", Encoding.UTF8.GetBytes("""{"shader": "Standard", "color": "#ff0000", "texture": "warresource/big"}"""));
        Write("warresource/kept.mat", Encoding.UTF8.GetBytes("""{"shader": "Standard", "color": "#00ff00", "texture": "warresource/small"}"""));
        Write("warresource/unit.prefab", Encoding.UTF8.GetBytes("""{"name": "unit"}"""));
        Write("warresource/hit.wav", Wav(BigImageBytes));
        store = new ContentStore(root);
        // ResetResource takes no arguments, so the scene's services are where this store is made
        // known.
        scene.Services.Content = store;
        bundle = AssetBundle.LoadFromMemory(AssetBundleWriter.Write("assets/big",
        [
            ("big.png", AssetKind.Texture, Png(1024, 1024, BigImageBytes)),
            ("big.mat", AssetKind.Material, Encoding.UTF8.GetBytes("""{"shader": "Standard", "texture": "big"}""")),
            ("kept.mat", AssetKind.Material, Encoding.UTF8.GetBytes("""{"shader": "Standard", "color": "#0000ff"}""")),
            ("tower.prefab", AssetKind.Template, Encoding.UTF8.GetBytes("""{"name": "tower"}""")),
            ("horn.wav", AssetKind.Audio, Wav(BigImageBytes)),
        ]), "big.bundle");
        assets = scene.CreateObject("Assets").AddComponent<AssetManager>();
    }

    /// <summary>
    /// Scene.Current is static and is cleared so that the next test does not meet this scene.
    /// </summary>
    public void Dispose()
    {
        bundle.Unload(false);
        Scene.Current = null;
        Directory.Delete(root, true);
    }

    [Fact]
    public void Reset_releases_what_no_live_object_uses_and_keeps_what_one_does()
    {
        // The loads happen in a separate method that is not inlined. Done here, temporaries in
        // this frame could keep the objects alive and IsAlive would stay true.
        WeakReference[] unused = LoadAndDrop();
        Material kept = store.Load<Material>("warresource/kept")!;
        Material keptInBundle = bundle.LoadAsset<Material>("kept")!;
        // The renderer on a scene object is what makes both materials count as used; the small
        // texture is in use only through the kept material.
        scene.CreateObject("holder").AddComponent<MeshRenderer>().sharedMaterials = [kept, keptInBundle];

        assets.ResetResource();
        GC.Collect();
        // An object with a finalizer, and whatever it refers to, stays in memory until the
        // finalizer has run, so a second collection follows the wait.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.All(unused, w => Assert.False(w.IsAlive, "still held after the reset: " + w.Target));
        Assert.Same(kept, store.Load<Material>("warresource/kept"));
        Assert.Same(kept.MainTexture, store.Load<Texture>("warresource/small")); // used through the material
        Assert.Same(keptInBundle, bundle.LoadAsset<Material>("kept"));

        // A released item is read again when it is asked for.
        Assert.Equal(1024, store.Load<Material>("warresource/big")!.MainTexture!.Width);
        Assert.Equal(1024, bundle.LoadAsset<Material>("big")!.MainTexture!.Width);
        Assert.Equal("unit", store.Load<SceneObject>("warresource/unit")!.Name);
    }

    /// <summary>
    /// The local variable keeps the template alive across both resets. After the first, the bundle
    /// must still hand out the same object and not a second copy; after the second, Unload(true)
    /// must still find it and destroy it, although the reset had released it.
    /// </summary>
    [Fact]
    public void A_bundle_unloaded_with_its_objects_destroys_a_released_template_still_in_use()
    {
        SceneObject tower = bundle.LoadAsset<SceneObject>("tower")!;
        assets.ResetResource();

        Assert.Same(tower, bundle.LoadAsset<SceneObject>("tower"));
        assets.ResetResource();
        bundle.Unload(true);
        Assert.True(tower.IsDestroyed);
    }

    /// <summary>Loads every kind from the store and the bundle and keeps nothing of it but weak references.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference[] LoadAndDrop() =>
    [
        new(store.Load<Texture>("warresource/big")),
        new(store.Load<Material>("warresource/big")),
        new(store.Load<SceneObject>("warresource/unit")),
        new(store.Load<AudioClip>("warresource/hit")),
        new(bundle.LoadAsset<Texture>("big")),
        new(bundle.LoadAsset<Material>("big")),
        new(bundle.LoadAsset<SceneObject>("tower")),
        new(bundle.LoadAsset<AudioClip>("horn")),
    ];

    /// <summary>
    /// Names use forward slashes and may contain folders, which are created as needed:
    /// "warresource/big.png" lands in a subfolder of the root.
    /// </summary>
    private void Write(string name, byte[] bytes)
    {
        string path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A PNG header of the given size, padded to <paramref name="length"/> bytes (the store reads only the header).</summary>
    private static byte[] Png(int width, int height, int length)
    {
        // The length must be at least 24, since the height occupies bytes 20 to 23; the smallest
        // in use is 64.
        var bytes = new byte[length];
        ((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R']).CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>
    /// Four letters followed by zeros: enough to load as a clip, with the length there to give it
    /// weight in memory. A length below 4 would make the copy throw.
    /// </summary>
    private static byte[] Wav(int length)
    {
        var bytes = new byte[length];
        "RIFF"u8.CopyTo(bytes);
        return bytes;
    }
}
