using System.Buffers.Binary;
using System.Text;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Threading;

namespace KnightLane.Scale;

/// <summary>
/// Managed memory around a large bundle: before it is opened, once its templates, materials, textures and clips
/// have been read and the copies made from the templates are gone again, after <see cref="AssetManager.ResetResource"/>
/// (the bundle still open) and after the bundle is closed too. The same for the built-in store's files.
/// </summary>
internal static class ResetMemory
{
    private const int AssetBytes = 1 << 20;

    public static int Run(string work, int megabytes)
    {
        int count = Math.Max(1, megabytes / 2); // a texture and a clip of 1 MB each per asset
        string folder = Path.Combine(work, "reset");
        string bundlePath = Path.Combine(folder, "big.bundle");
        string storeFolder = Path.Combine(folder, "store");
        Write(bundlePath, storeFolder, count);

        var scene = new Scene(new MainThreadQueue());
        scene.Services.Content = new ContentStore(storeFolder);
        var assets = scene.CreateObject("Assets").AddComponent<AssetManager>();
        Console.WriteLine($"{count} templates, materials, 1 MB textures and 1 MB clips in one bundle of {new FileInfo(bundlePath).Length / 1048576.0:F0} MB and in the built-in store (managed MB)");
        Console.WriteLine("source          before   read     reset    closed");

        long before = Managed();
        var (read, reset) = ReadBundle(scene, assets, bundlePath, count);
        long closed = Managed();
        Console.WriteLine($"bundle          {Mb(before),-8} {Mb(read),-8} {Mb(reset),-8} {Mb(closed)}");

        before = Managed();
        ReadAll(scene, count, (name, type) => scene.Services.Content!.Load(name, type), "warresource/");
        read = Managed();
        assets.ResetResource();
        reset = Managed();
        Console.WriteLine($"built-in store  {Mb(before),-8} {Mb(read),-8} {Mb(reset),-8} -");
        GC.KeepAlive(assets);
        return 0;
    }

    /// <summary>Writes the bundle and the built-in store's files; nothing of them stays in memory.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Write(string bundlePath, string storeFolder, int count)
    {
        Directory.CreateDirectory(Path.Combine(storeFolder, "warresource"));
        var entries = new List<(string, AssetKind, byte[])>();
        for (int i = 0; i < count; i++)
        {
            byte[] material = Encoding.UTF8.GetBytes($$"""{"shader": "Standard", "texture": "tex{{i}}"}""");
            byte[] template = Encoding.UTF8.GetBytes($$"""{"name": "unit{{i}}", "components": [{"type": "KnightLane.Engine.Rendering.MeshRenderer", "sharedMaterial": "mat{{i}}"}]}""");
            entries.Add(($"tex{i}.png", AssetKind.Texture, Png(i)));
            entries.Add(($"clip{i}.wav", AssetKind.Audio, Wav(i)));
            entries.Add(($"mat{i}.mat", AssetKind.Material, material));
            entries.Add(($"unit{i}.prefab", AssetKind.Template, template));
            File.WriteAllBytes(Path.Combine(storeFolder, "warresource", $"tex{i}.png"), Png(i));
            File.WriteAllBytes(Path.Combine(storeFolder, "warresource", $"clip{i}.wav"), Wav(i));
            File.WriteAllText(Path.Combine(storeFolder, "warresource", $"mat{i}.mat"), $$"""{"shader": "Standard", "texture": "warresource/tex{{i}}"}""");
            File.WriteAllText(Path.Combine(storeFolder, "warresource", $"unit{i}.prefab"),
                $$"""{"name": "unit{{i}}", "components": [{"type": "KnightLane.Engine.Rendering.MeshRenderer", "sharedMaterial": "warresource/mat{{i}}"}]}""");
        }
        File.WriteAllBytes(bundlePath, AssetBundleWriter.Write("assets/big", entries));
    }

    /// <summary>Opens the bundle, reads it, resets, and closes it; memory once read and once reset.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (long Read, long Reset) ReadBundle(Scene scene, AssetManager assets, string path, int count)
    {
        var bundle = AssetBundle.LoadFromFile(path);
        ReadAll(scene, count, bundle.LoadAsset, "");
        long read = Managed();
        assets.ResetResource();
        long reset = Managed();
        bundle.Unload(false);
        return (read, reset);
    }

    /// <summary>Reads every asset as a game does: textures and clips by name, templates copied into the scene and the copies destroyed again.</summary>
    private static void ReadAll(Scene scene, int count, Func<string, Type, object?> load, string prefix)
    {
        for (int i = 0; i < count; i++)
        {
            _ = load($"{prefix}tex{i}", typeof(Texture)) ?? throw new InvalidDataException($"tex{i} was not read");
            _ = load($"{prefix}clip{i}", typeof(AudioClip)) ?? throw new InvalidDataException($"clip{i} was not read");
            var template = (SceneObject?)load($"{prefix}unit{i}", typeof(SceneObject)) ?? throw new InvalidDataException($"unit{i} was not read");
            scene.Destroy(scene.Instantiate(template));
        }
        scene.Tick(0);
    }

    private static long Managed()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A PNG header over 1 MB of bytes that differ per asset (the store reads only the header).</summary>
    private static byte[] Png(int seed)
    {
        var bytes = Filler(seed);
        ((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R']).CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 512);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), 512);
        return bytes;
    }

    private static byte[] Wav(int seed)
    {
        var bytes = Filler(seed + 1_000_000);
        "RIFF"u8.CopyTo(bytes);
        return bytes;
    }

    // Bytes that do not compress away, so the bundle file is as large as what it holds.
    private static byte[] Filler(int seed)
    {
        var bytes = new byte[AssetBytes];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
