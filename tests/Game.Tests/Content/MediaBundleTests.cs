/*
 * Loads images and sounds through AssetManager from small bundles written to a temporary folder.
 * The constructor points ContentPaths at that folder first, because Place and the loaders build
 * their paths from it; Place then writes each bundle and lists its digest in versions.txt. Opened
 * image bundles are found among AssetBundle's loaded bundles and audio bundles in
 * assets.audioClipPool, so Dispose unloads both. The media entries are bare headers without pixels
 * or samples.
 */
using System.Buffers.Binary;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Threading;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Content;

/// <summary>The image and audio bundle loaders over bundles placed as an update leaves them.</summary>
public sealed class MediaBundleTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kl-media").FullName;
    private readonly Scene scene = new(new MainThreadQueue());
    private readonly AssetManager assets;
    private readonly KnightLane.Tests.Shared.LogCapture log = new();

    public MediaBundleTests()
    {
        ContentPaths.RootPath = root;
        assets = scene.CreateObject("Assets").AddComponent<AssetManager>();
        // Image bundles live in the bundle folder, audio bundles below its content folder.
        Place(ContentPaths.RootPath + "art/shop", "art/shop", ("art/shop.png", AssetKind.Texture, Png(64, 32)));
        // The text entry shares the stem "coin" with the image, so a loader that matched by stem
        // alone could pick the wrong one.
        Place(ContentPaths.RootPath + "icons", "icons", ("icons/coin.png", AssetKind.Texture, Png(16, 16)), ("icons/coin.txt", AssetKind.Text, "not an image"u8.ToArray()));
        // Two entries differ only in extension; the sound type passed to loadAudioAsset chooses
        // between them.
        Place(ContentPaths.DataPath + "audio/horn", "horn", ("horn.wav", AssetKind.Audio, Wav()), ("horn.ogg", AssetKind.Audio, "OggS"u8.ToArray()));
    }

    /// <summary>
    /// Loaded bundles are tracked statically, so one left open would still count as loaded in a
    /// later test. The folder goes last, after the bundles read from it are unloaded.
    /// </summary>
    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        foreach (var bundle in assets.audioClipPool.Values)
        {
            bundle.Unload(false);
        }
        log.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void An_image_bundle_gives_the_texture_named_after_it_and_is_opened_once()
    {
        Texture? shop = AssetManager.loadImageAsset("art/shop");

        Assert.Equal((64, 32), (shop!.Width, shop.Height));
        // The second load must return the same object, and a single loaded bundle of that name
        // shows the file was not opened twice.
        Assert.Same(shop, AssetManager.loadImageAsset("art/shop"));
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == "art/shop");
    }

    [Theory]
    [InlineData("icons/coin", 16)] // the leaf, its extension made ".png"
    [InlineData("icons/coin.jpg", 16)]
    [InlineData("icons/none", 0)] // no such texture: the image shows none
    public void An_image_path_shows_its_texture_on_the_target_a_frame_later(string path, int side)
    {
        var image = scene.CreateObject("Icon", isInterface: true).AddComponent<Image>();
        var routine = assets.StartRoutine(assets.loadImageAssetSync(path, image.Transform));
        // Ends as soon as the sprite appears, or after 300 frames if it never does. With side 0
        // there is nothing to wait for and the loop is skipped.
        for (int frame = 0; frame < 300 && image.Sprite is null && side > 0; frame++)
        {
            scene.Tick(1 / 30f);
            Thread.Sleep(1); // the bundle opens on a pool thread
        }

        // For the missing texture these are the only frames run, giving the routine time to finish
        // without setting a sprite.
        for (int frame = 0; frame < 3; frame++)
        {
            scene.Tick(1 / 30f);
        }

        // No sprite counts as width 0, which matches the row for the missing texture.
        Assert.Equal(side, image.Sprite?.Texture.Width ?? 0);
        if (image.Sprite is { } sprite)
        {
            Assert.Equal((0.5f, 0.5f), (sprite.Pivot.X, sprite.Pivot.Y));
        }
        Assert.Empty(log.Errors);
        // Holds a reference to the routine until here, so it cannot be collected while the frames
        // run.
        GC.KeepAlive(routine);
    }

    [Fact]
    public void An_audio_bundle_gives_the_clip_of_the_sound_type_and_is_dropped_whole_by_DestroyAudio()
    {
        AudioClip? wav = assets.loadAudioAsset("audio/horn", "wav");
        AudioClip? ogg = assets.loadAudioAsset("audio/horn", "ogg");

        Assert.Equal(("wav", "ogg"), (wav!.Format, ogg!.Format));
        // Both clips came from one pooled bundle, not one per sound type.
        AssetBundle bundle = Assert.Single(assets.audioClipPool.Values);
        // A sound type the open bundle lacks gives null and a log line, whereas a bundle that is
        // missing altogether throws.
        Assert.Null(assets.loadAudioAsset("audio/horn", "mp3"));
        Assert.Contains(log.Lines, l => l.Text == "audio is null");

        assets.DestroyAudio("audio/horn");
        Assert.False(bundle.IsLoaded);
        Assert.Contains(log.Lines, l => l.Text == "destroy audio:audio/horn");
        Assert.NotSame(wav, assets.loadAudioAsset("audio/horn", "wav")); // opened again
        assets.DestroyAudio("audio/none"); // nothing open under the name: nothing happens
    }

    [Fact]
    public void A_missing_audio_or_image_bundle_is_an_error_for_the_caller()
    {
        Assert.Throws<AssetBundleException>(() => assets.loadAudioAsset("audio/none", "wav"));
        Assert.Throws<AssetBundleException>(() => AssetManager.loadImageAsset("art/none"));
        // The failed load must leave no entry behind that a later call could take for an open
        // bundle.
        Assert.Empty(assets.audioClipPool);
    }

    /// <summary>
    /// Writes a bundle and appends its "path#digest" line, the path relative to the root with
    /// forward slashes. The first call creates the list and later ones extend it. The bundle's own
    /// name may differ from its path: "horn" lies at audio/horn.
    /// </summary>
    private static void Place(string path, string name, params (string, AssetKind, byte[])[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] bundle = AssetBundleWriter.Write(name, entries);
        File.WriteAllBytes(path, bundle);
        // Installed bundles are used only as the local version list names them, as an update leaves them.
        string relative = Path.GetRelativePath(ContentPaths.RootPath, path).Replace('\\', '/');
        File.AppendAllLines(ContentPaths.RootPath + "versions.txt", [relative + "#" + VersionDigest.Of(bundle)]);
    }

    /// <summary>
    /// The start of a PNG file: 8 signature bytes, a 4-byte chunk length and the type IHDR take 16
    /// bytes, so width is at 16 and height at 20, both big-endian. The remaining 8 bytes stay zero.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var bytes = new byte[32];
        ((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R']).CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private static byte[] Wav() => "RIFF\0\0\0\0WAVE"u8.ToArray();
}
