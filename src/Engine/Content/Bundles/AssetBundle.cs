using System.IO.Compression;
using System.Text.Json;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Serialization;

namespace KnightLane.Engine.Content;

/// <summary>
/// One bundle file: a zip archive whose entry "index.json" names the bundle and lists its assets with
/// their kinds; each asset's bytes are the entry "data/" + its name. Assets are read on first request
/// and kept until the bundle is unloaded. A bundle name is open at most once at a time.
/// </summary>
public sealed class AssetBundle : IContentSource
{
    private OpenBundleSet? openIn;

    private readonly ZipArchive archive;
    private readonly List<BundleIndexEntry> entries;
    private readonly Dictionary<(string, Type), object?> loaded = [];
    private readonly Dictionary<(string, Type), WeakReference<object>> released = [];

    private AssetBundle(string origin, ZipArchive archive, BundleIndex index)
    {
        Origin = origin;
        this.archive = archive;
        Name = index.Name;
        entries = index.Assets;
    }

    /// <summary>The bundle's own name, as the root manifest knows it.</summary>
    public string Name { get; }

    /// <summary>Where the bundle was read from (a file path or an address).</summary>
    public string Origin { get; }

    public bool IsLoaded { get; private set; } = true;

    /// <summary>Opens a bundle file; a damaged file is an <see cref="AssetBundleException"/>, a missing one a <see cref="FileNotFoundException"/>.</summary>
    public static AssetBundle LoadFromFile(string path) => Register(Read(path, File.ReadAllBytes(path)));

    /// <summary>Opens a bundle from bytes already in memory (a download).</summary>
    public static AssetBundle LoadFromMemory(byte[] bytes, string origin) => Register(Read(origin, bytes));

    /// <summary>Opens a bundle file on a pool thread; yield the request in a routine, then read its result.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => LoadFromFileAsync(path, null);

    /// <summary>As <see cref="LoadFromFileAsync(string)"/>; <paramref name="check"/> sees the file's bytes first and throws to refuse them.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, Action<string, byte[]>? check)
    {
        var set = OpenBundleSet.Current;
        return new(Task.Run(async () =>
        {
            byte[] bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
            check?.Invoke(path, bytes);
            return Register(Read(path, bytes), set);
        }));
    }

    /// <summary>The bundles open in the current scene.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => OpenBundleSet.Current.All;

    /// <summary>Unloads every bundle open in the current scene.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllLoadedObjects)
    {
        foreach (var b in GetAllLoadedAssetBundles())
        {
            b.Unload(unloadAllLoadedObjects);
        }
    }

    /// <summary>The names of every asset in the bundle, in index order.</summary>
    public string[] GetAllAssetNames() => [.. entries.Select(e => e.Name)];

    /// <summary>True when the bundle holds an asset that the name matches (see <see cref="LoadAsset(string, Type)"/>).</summary>
    public bool Contains(string name) => entries.Any(e => Matches(e.Name, name));

    public T? LoadAsset<T>(string name) where T : class => (T?)LoadAsset(name, typeof(T));

    /// <summary>
    /// The asset of the name that can be handed out as <paramref name="type"/>, or null. A name matches
    /// an asset's full name, that name without its extension, or a trailing part of either that starts
    /// after a "/" (so "materials/Knight" finds "assets/warresource/materials/Knight.mat"); case is ignored.
    /// </summary>
    public object? LoadAsset(string name, Type type)
    {
        ObjectDisposedException.ThrowIf(!IsLoaded, this);
        if (loaded.TryGetValue((name, type), out var cached))
        {
            return cached;
        }
        if (released.Remove((name, type), out var weak) && weak.TryGetTarget(out var stillUsed))
        {
            loaded[(name, type)] = stillUsed;
            return stillUsed;
        }
        var entry = entries.FirstOrDefault(e => AssetKinds.Fits(e.Kind, type) && Matches(e.Name, name));
        object? asset = entry is null ? null : ReadAsset(entry);
        loaded[(name, type)] = asset;
        return asset;
    }

    /// <summary>Closes the bundle. With <paramref name="unloadAllLoadedObjects"/>, templates read from it are destroyed too; otherwise everything read stays usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded)
        {
            return;
        }
        IsLoaded = false;
        openIn?.Remove(this);
        if (unloadAllLoadedObjects)
        {
            var stillReleased = released.Values.Select(w => w.TryGetTarget(out var o) ? o : null);
            foreach (var o in loaded.Values.Concat(stillReleased).OfType<SceneObject>())
            {
                o.Walk(x => x.IsDestroyed = true);
            }
        }
        loaded.Clear();
        released.Clear();
        archive.Dispose();
    }

    /// <summary>
    /// Lets go of the assets read so far while the bundle stays open: what nothing else holds is collected and
    /// read again when asked for; what a live object still uses is handed out again as the same object.
    /// </summary>
    public void ReleaseUnused()
    {
        foreach (var (key, asset) in loaded)
        {
            if (asset is not null)
            {
                released[key] = new WeakReference<object>(asset);
            }
        }
        loaded.Clear();
        foreach (var key in released.Where(p => !p.Value.TryGetTarget(out _)).Select(p => p.Key).ToList())
        {
            released.Remove(key);
        }
    }

    /// <summary>Names in scene data read from this bundle resolve here first, then in the other open bundles, then in the built-in store.</summary>
    object? IContentSource.Load(string name, Type type)
    {
        if (LoadAsset(name, type) is { } own)
        {
            return own;
        }
        foreach (var other in GetAllLoadedAssetBundles())
        {
            if (!ReferenceEquals(other, this) && other.LoadAsset(name, type) is { } found)
            {
                return found;
            }
        }
        return ContentStore.Current?.Load(name, type);
    }

    public override string ToString() => Name;

    private static bool Matches(string assetName, string wanted)
    {
        string bare = StripExtension(assetName);
        return EndsWithPart(assetName, wanted) || EndsWithPart(bare, wanted);
    }

    private static bool EndsWithPart(string full, string part) =>
        full.EndsWith(part, StringComparison.OrdinalIgnoreCase)
        && (full.Length == part.Length || full[full.Length - part.Length - 1] == '/');

    private static string StripExtension(string name)
    {
        int dot = name.LastIndexOf('.');
        return dot > name.LastIndexOf('/') ? name[..dot] : name;
    }

    private static AssetBundle Register(AssetBundle bundle) => Register(bundle, OpenBundleSet.Current);

    private static AssetBundle Register(AssetBundle bundle, OpenBundleSet set)
    {
        if (!set.TryAdd(bundle))
        {
            bundle.archive.Dispose();
            throw new AssetBundleException(bundle.Origin, $"a bundle named '{bundle.Name}' is already open");
        }
        bundle.openIn = set;
        return bundle;
    }

    private static AssetBundle Read(string origin, byte[] bytes)
    {
        ZipArchive? archive = null;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var indexEntry = archive.GetEntry(BundleIndex.EntryName) ?? throw new AssetBundleException(origin, "it has no index");
            BundleIndex index;
            using (var s = indexEntry.Open())
            {
                index = JsonSerializer.Deserialize<BundleIndex>(s, BundleIndex.Json) ?? throw new AssetBundleException(origin, "its index is empty");
            }
            if (index.Problem() is { } problem)
            {
                throw new AssetBundleException(origin, problem);
            }
            foreach (var e in index.Assets)
            {
                if (archive.GetEntry(BundleIndex.DataFolder + e.Name) is null)
                {
                    throw new AssetBundleException(origin, $"the asset '{e.Name}' listed in its index is missing");
                }
            }
            return new AssetBundle(origin, archive, index);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or NotSupportedException)
        {
            archive?.Dispose();
            throw new AssetBundleException(origin, "not a readable bundle (" + e.Message + ")", e);
        }
        catch
        {
            archive?.Dispose();
            throw;
        }
    }

    private object ReadAsset(BundleIndexEntry entry)
    {
        byte[] bytes;
        string shortName = StripExtension(entry.Name[(entry.Name.LastIndexOf('/') + 1)..]);
        try
        {
            using var s = archive.GetEntry(BundleIndex.DataFolder + entry.Name)!.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            bytes = copy.ToArray();
            return entry.Kind switch
            {
                AssetKind.Template => SceneLoader.LoadTemplate(bytes, this, Name + ":" + entry.Name),
                AssetKind.Material => MaterialReader.Read(shortName, bytes, this),
                AssetKind.Texture => Texture(shortName, bytes),
                AssetKind.Text => new TextAsset(shortName, bytes),
                AssetKind.Audio => new AudioClip(shortName, entry.Name, bytes),
                AssetKind.Manifest => AssetBundleManifest.FromJson(bytes),
                _ => throw new AssetBundleException(Origin, $"asset '{entry.Name}' has an unknown kind"),
            };
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            throw new AssetBundleException(Origin, $"asset '{entry.Name}' is damaged ({e.Message})", e);
        }
    }

    private static Texture Texture(string name, byte[] bytes)
    {
        var (w, h) = ImageSize.Read(bytes);
        return new Texture(name, bytes, w, h);
    }
}
