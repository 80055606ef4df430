using System.Collections;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Net;
using KnightLane.Engine.Rendering;
using Tools;

/// <summary>
/// The bundle store: bundles below the bundle folder, opened on first use and cached per scene, with
/// their dependencies found through the root manifest; released as a whole by <see cref="refreshAsset"/>.
/// </summary>
public partial class AssetManager
{
    /// <summary>Every bundle the current scene's bundle loaders opened, under the key the loader used.</summary>
    public static Dictionary<string, AssetBundle> assetBundlePool => BundleStoreState.Current.Bundles;

    /// <summary>Bundles opened by the current scene's template and material loads with the dependencies they opened, in load order.</summary>
    public static List<AssetBundleInfo> prefabAssetPool => BundleStoreState.Current.Loads;

    private static AssetBundleManifest? rootManifest
    {
        get => BundleStoreState.Current.RootManifest;
        set => BundleStoreState.Current.RootManifest = value;
    }

    /// <summary>Bundles opened by the audio loader, by resource name.</summary>
    public readonly Dictionary<string, AssetBundle> audioClipPool = new(StringComparer.Ordinal);

    /// <summary>A copy of the template of bundle "assets/warresource/" + name + ".asset" under <paramref name="target"/>.</summary>
    public static SceneObject loadPefabAsset(string resourceName, Transform? target)
    {
        var bundle = OpenRecorded(ContentPaths.FilePath + resourceName + ".asset", Installed(ContentPaths.FilePath + resourceName + ".asset", nameof(resourceName)));
        var template = TemplateOf(bundle, resourceName);
        return CopyOf(template, target, null);
    }

    /// <summary>The template load cut into waits; the copy, named <paramref name="id"/>, lands in <see cref="objCacheList"/>.</summary>
    public IEnumerator loadPefabAssetSync(string resourceName, Transform? target, string id)
    {
        string key = ContentPaths.FilePath + resourceName + ".asset";
        var info = new AssetBundleInfo();
        if (!assetBundlePool.TryGetValue(key, out var bundle))
        {
            var open = InstalledContent.OpenAsync(Installed(ContentPaths.FilePath + resourceName + ".asset", nameof(resourceName)));
            yield return open;
            bundle = open.AssetBundle ?? throw open.Error!;
            Record(key, bundle, info);
        }
        if (rootManifest is null)
        {
            var openRoot = InstalledContent.OpenAsync(Installed(ContentPaths.PlatformName, nameof(ContentPaths.PlatformName)));
            yield return openRoot;
            rootManifest ??= ManifestOf(openRoot.AssetBundle ?? throw openRoot.Error!);
        }
        foreach (var dep in rootManifest.GetAllDependencies(bundle.Name))
        {
            if (!assetBundlePool.ContainsKey(dep))
            {
                var openDep = InstalledContent.OpenAsync(Installed(dep, nameof(dep)));
                yield return openDep;
                var opened = openDep.AssetBundle ?? throw openDep.Error!;
                assetBundlePool[opened.Name] = opened;
                info.dependencies.Add(opened);
            }
        }
        var template = TemplateOf(bundle, resourceName);
        yield return null;
        var copy = CopyOf(template, target, id);
        if (!objCacheList.TryAdd(id, copy))
        {
            throw new ArgumentException($"a copy is already waiting under the identifier '{id}'", nameof(id));
        }
    }

    /// <summary>The material named by the leaf of <paramref name="resourceName"/> from the bundle of its folder; null when it holds none.</summary>
    public static Material? loadMatAsset(string resourceName)
    {
        var (dir, leaf) = Split(resourceName);
        var bundle = OpenRecorded(ContentPaths.FilePath + dir, Installed(ContentPaths.FilePath + dir, nameof(resourceName)));
        return bundle.LoadAsset<Material>(leaf);
    }

    /// <summary>The text named by the leaf of <paramref name="path"/> from the bundle of its folder; "" when the bundle cannot be opened (logged).</summary>
    public string loadTextAsset(string path)
    {
        var (dir, leaf) = Split(path);
        AssetBundle bundle;
        try
        {
            bundle = OpenCached(dir, Installed(dir, nameof(path)));
        }
        catch (IOException e)
        {
            Log.Error("ab is null:" + path + " (" + e.Message + ")");
            return "";
        }
        return bundle.LoadAsset<TextAsset>(leaf)?.Text ?? "";
    }

    /// <summary>The texture of bundle <paramref name="resourceName"/> named after the bundle with ".png".</summary>
    public static Texture? loadImageAsset(string resourceName)
    {
        var bundle = OpenCached(resourceName, Installed(resourceName, nameof(resourceName)));
        return bundle.LoadAsset<Texture>(bundle.Name + ".png");
    }

    /// <summary>Shows the texture named by the leaf (extension made ".png") of the bundle of the path's folder on the image of <paramref name="target"/>.</summary>
    public IEnumerator loadImageAssetSync(string path, Transform target)
    {
        var (dir, leaf) = Split(path);
        if (!assetBundlePool.TryGetValue(dir, out var bundle))
        {
            var open = InstalledContent.OpenAsync(Installed(dir, nameof(path)));
            yield return open;
            bundle = open.AssetBundle ?? throw open.Error!;
            assetBundlePool[dir] = bundle;
        }
        var texture = bundle.LoadAsset<Texture>(Path.ChangeExtension(leaf, ".png"));
        yield return null;
        ShowOn(target, texture);
    }

    /// <summary>The clip named after the bundle, ".", and <paramref name="soundType"/> from bundle <paramref name="resourceName"/>; null (logged) when missing.</summary>
    public AudioClip? loadAudioAsset(string resourceName, string soundType)
    {
        if (!audioClipPool.TryGetValue(resourceName, out var bundle))
        {
            bundle = InstalledContent.Open(Installed(ContentPaths.FilePath + resourceName, nameof(resourceName)));
            audioClipPool[resourceName] = bundle;
        }
        var clip = bundle.LoadAsset<AudioClip>(bundle.Name + "." + soundType);
        if (clip is null)
        {
            Log.Info("audio is null");
        }
        return clip;
    }

    /// <summary>Unloads the audio bundle of <paramref name="resourceName"/> with everything read from it.</summary>
    public void DestroyAudio(string resourceName)
    {
        if (audioClipPool.Remove(resourceName, out var bundle))
        {
            Log.Info("destroy audio:" + resourceName);
            bundle.Unload(true);
        }
    }

    /// <summary>Opens the dependencies of bundle <paramref name="abName"/> that are not open yet; returns those this call opened.</summary>
    public static List<AssetBundle> loadDependencies(string abName)
    {
        var opened = new List<AssetBundle>();
        foreach (var dep in RootManifest().GetAllDependencies(abName))
        {
            if (!assetBundlePool.ContainsKey(dep))
            {
                var bundle = InstalledContent.Open(Installed(dep, nameof(abName)));
                assetBundlePool[bundle.Name] = bundle;
                opened.Add(bundle);
            }
        }
        return opened;
    }

    /// <summary>Every bundle that bundle <paramref name="abName"/> depends on, directly or not.</summary>
    public List<string> GetDependenciesName(string abName) => [.. RootManifest().GetAllDependencies(abName)];

    /// <summary>Fetches a bundle from an address, copies its template <paramref name="name"/> under <paramref name="target"/> and registers the copy as window <paramref name="resourceName"/>.</summary>
    public IEnumerator getAsset(string path, string resourceName, string name, Transform? target)
    {
        ScriptHosts.Check(path, nameof(path));
        return FetchTemplate(path, resourceName, name, target);
    }

    private IEnumerator FetchTemplate(string path, string resourceName, string name, Transform? target)
    {
        var get = new HttpGet(path);
        yield return get;
        if (get.Error is not null)
        {
            Log.Info(get.Error);
            yield break;
        }
        var bundle = AssetBundle.LoadFromMemory(get.Bytes!, path);
        var template = bundle.LoadAsset<SceneObject>(name) ?? throw new InvalidDataException($"bundle '{path}' has no template '{name}'");
        gameObjPool[resourceName] = CopyOf(template, target, null);
        prefabAssetPool.Add(new AssetBundleInfo { asset = bundle, time = DataHelper.UnixSecondsNow() });
    }

    /// <summary>Releases every recorded bundle with its dependencies, last first; what was read from them stays alive.</summary>
    public void refreshAsset()
    {
        for (int i = prefabAssetPool.Count - 1; i >= 0; i--)
        {
            var info = prefabAssetPool[i];
            foreach (var dep in info.dependencies)
            {
                Release(dep);
            }
            if (info.asset is { } main)
            {
                Release(main);
            }
            prefabAssetPool.RemoveAt(i);
        }
    }

    private static void Release(AssetBundle bundle)
    {
        // By the bundle itself, not by its name: a loader's key need not be the bundle's own name.
        foreach (var key in assetBundlePool.Where(p => ReferenceEquals(p.Value, bundle)).Select(p => p.Key).ToList())
        {
            assetBundlePool.Remove(key);
        }
        bundle.Unload(false);
    }

    private static AssetBundle OpenCached(string key, string file)
    {
        if (!assetBundlePool.TryGetValue(key, out var bundle))
        {
            bundle = InstalledContent.Open(file);
            assetBundlePool[key] = bundle;
        }
        return bundle;
    }

    /// <summary>Opens (or takes from the cache) a template or material bundle and its dependencies; a fresh open is recorded for <see cref="refreshAsset"/>.</summary>
    private static AssetBundle OpenRecorded(string key, string file)
    {
        var info = new AssetBundleInfo();
        if (!assetBundlePool.TryGetValue(key, out var bundle))
        {
            bundle = InstalledContent.Open(file);
            Record(key, bundle, info);
        }
        info.dependencies.AddRange(loadDependencies(bundle.Name));
        return bundle;
    }

    private static void Record(string key, AssetBundle bundle, AssetBundleInfo info)
    {
        assetBundlePool[key] = bundle;
        info.asset = bundle;
        info.time = DataHelper.UnixSecondsNow();
        prefabAssetPool.Add(info);
    }

    private static SceneObject TemplateOf(AssetBundle bundle, string resourceName)
    {
        int dot = bundle.Name.LastIndexOf('.');
        string assetName = (dot < 0 ? bundle.Name : bundle.Name[..dot]) + ".prefab";
        var template = bundle.LoadAsset<SceneObject>(assetName);
        if (template is null)
        {
            Log.Info("obj is null:" + resourceName);
            throw new InvalidDataException($"bundle '{bundle.Name}' has no template '{assetName}'");
        }
        return template;
    }

    private static AssetBundleManifest RootManifest() =>
        rootManifest ??= ManifestOf(InstalledContent.Open(Installed(ContentPaths.PlatformName, nameof(ContentPaths.PlatformName))));

    private static AssetBundleManifest ManifestOf(AssetBundle root)
    {
        try
        {
            return root.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)
                ?? throw new InvalidDataException($"the root bundle '{root.Origin}' has no \"{AssetBundleManifest.AssetName}\"");
        }
        finally
        {
            root.Unload(false); // the manifest stays; the file may be replaced by a later download
        }
    }

    /// <summary>The real path of an installed file named relative to the bundle folder; a name or link that leaves it, or no regular file, is refused.</summary>
    private static string Installed(string relative, string paramName) => ConfinedPath.ResolveFile(ContentPaths.RootPath, relative, paramName);

    private static (string Dir, string Leaf) Split(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash < 0 ? ("", name) : (name[..slash], name[(slash + 1)..]);
    }
}
