using KnightLane.Engine.Logging;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Serialization;

namespace KnightLane.Engine.Content;

/// <summary>
/// The built-in content: files below one folder, loaded by name without extension and by expected
/// type. The extension tells the type: texts ".txt", ".json", ".bytes", ".xml"; materials ".mat";
/// textures ".png", ".jpg" (as a sprite: the whole texture, pivot at the centre); templates ".prefab"; scenes ".scene"; audio ".wav", ".ogg", ".mp3".
/// So the script "warresource/ai.lua" is the file "warresource/ai.lua.txt".
/// </summary>
public sealed class ContentStore : IContentSource
{
    private static readonly Dictionary<Type, string[]> Extensions = new()
    {
        [typeof(TextAsset)] = [".txt", ".json", ".bytes", ".xml"],
        [typeof(Material)] = [".mat"],
        [typeof(Texture)] = [".png", ".jpg"],
        [typeof(Sprite)] = [".png", ".jpg"],
        [typeof(SceneObject)] = [".prefab"],
        [typeof(AudioClip)] = [".wav", ".ogg", ".mp3"],
    };

    private readonly Dictionary<string, List<string>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> cache = [];
    private readonly Dictionary<(string, Type), WeakReference<object>> released = [];
    private readonly string realRoot;
    private BundleOverlay? overlay;

    public ContentStore(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root))
        {
            throw new DirectoryNotFoundException($"content folder '{Root}' does not exist");
        }
        realRoot = Services.RealPath.Of(Root).TrimEnd(Path.DirectorySeparatorChar);
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            if (!IsContentFile(file))
            {
                continue;
            }
            string rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            string ext = Path.GetExtension(rel);
            string name = rel[..^ext.Length];
            if (!byName.TryGetValue(name, out var list))
            {
                byName[name] = list = [];
            }
            list.Add(file);
        }
    }

    /// <summary>The current scene's store (<see cref="Services.SceneServices.Content"/>).</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public static ContentStore? Current
    {
        get => Scene.Current?.Services.Content;
        set => Services.SceneServices.OfCurrentScene().Content = value;
    }

    public string Root { get; }

    /// <summary>
    /// Downloaded bundles whose names are read before this store's own files (the content switch's update);
    /// setting it forgets what was read so far.
    /// </summary>
    public BundleOverlay? Overlay
    {
        get => overlay;
        set
        {
            overlay = value;
            cache.Clear();
            released.Clear();
        }
    }

    /// <summary>
    /// True for a regular file, or a link to a regular file inside the store: a FIFO or device would block or
    /// never end a read, and a link out of the folder would hand out a file that is not content.
    /// </summary>
    private bool IsContentFile(string file)
    {
        try
        {
            string real = Services.RealPath.Of(file);
            if (real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && Services.FileNode.Of(real).Kind == Services.FileKind.Regular)
            {
                return true;
            }
        }
        catch (IOException)
        {
            // a looping link: skipped below
        }
        Log.Warning($"content: {file} is not a regular file inside the content folder; skipped");
        return false;
    }

    /// <summary>Loads a content item by name and type; null when there is none of that type (or it fails to load, which is logged).</summary>
    public T? Load<T>(string name) where T : class => (T?)Load(name, typeof(T));

    public object? Load(string name, Type type)
    {
        if (cache.TryGetValue((name, type), out var cached))
        {
            return cached;
        }
        if (released.Remove((name, type), out var weak) && weak.TryGetTarget(out var stillUsed))
        {
            // Released but still in use somewhere: the same object again, so users keep sharing it.
            cache[(name, type)] = stillUsed;
            return stillUsed;
        }
        object? loaded = null;
        if (overlay is not null && Extensions.TryGetValue(type, out var exts) && overlay.TryGet(name, exts, out byte[] downloaded, out string origin))
        {
            try
            {
                loaded = Read(name, origin, downloaded, type);
            }
            catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or InvalidDataException)
            {
                Log.Error($"content '{name}' ({type.Name}) from {origin} could not be read: {e.Message}");
            }
        }
        if (loaded is null && FindFile(name, type) is { } path)
        {
            try
            {
                loaded = Read(name, path, File.ReadAllBytes(path), type);
            }
            catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or InvalidDataException)
            {
                // Not remembered: the file may be readable next time (a write in progress, a fixed file).
                Log.Error($"content '{name}' ({type.Name}) could not be read: {e.Message}");
                return null;
            }
        }
        cache[(name, type)] = loaded;
        return loaded;
    }

    /// <summary>
    /// Lets go of every item read so far: what nothing else holds is collected, what a live object still uses
    /// is handed out again as the same object while it lives, and anything else is read again when asked for.
    /// </summary>
    public void ReleaseUnused()
    {
        foreach (var ((name, type), item) in cache)
        {
            if (item is not null)
            {
                released[(name, type)] = new WeakReference<object>(item);
            }
        }
        cache.Clear();
        foreach (var key in released.Where(p => !p.Value.TryGetTarget(out _)).Select(p => p.Key).ToList())
        {
            released.Remove(key);
        }
    }

    /// <summary>The file that holds the named item of the type, or null.</summary>
    public string? FindFile(string name, Type type)
    {
        if (!byName.TryGetValue(name, out var files) || !Extensions.TryGetValue(type, out var exts))
        {
            return null;
        }
        foreach (var ext in exts)
        {
            foreach (var f in files)
            {
                if (f.EndsWith(ext, StringComparison.OrdinalIgnoreCase))
                {
                    return f;
                }
            }
        }
        return null;
    }

    /// <summary>A scene file's path: "scenes/" + name + ".scene".</summary>
    public string? FindScene(string name)
    {
        string path = Path.Combine(Root, "scenes", name + ".scene");
        return File.Exists(path) ? path : null;
    }

    public IEnumerable<string> Names => byName.Keys;

    private object Read(string name, string path, byte[] bytes, Type type)
    {
        string shortName = name[(name.LastIndexOf('/') + 1)..];
        if (type == typeof(TextAsset))
        {
            return new TextAsset(shortName, bytes);
        }
        if (type == typeof(Sprite))
        {
            return Sprite.Whole(Load<Texture>(name) ?? throw new InvalidDataException($"'{name}' is not an image"));
        }
        if (type == typeof(Texture))
        {
            var (w, h) = ImageSize.Read(bytes);
            return new Texture(shortName, bytes, w, h);
        }
        if (type == typeof(AudioClip))
        {
            return new AudioClip(shortName, path, bytes);
        }
        if (type == typeof(Material))
        {
            return MaterialReader.Read(shortName, bytes, this);
        }
        return SceneLoader.LoadTemplate(bytes, this, name);
    }
}
