using System.Collections;
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Routines;

/// <summary>Templates of the built-in store, their copies, the window registry and the deferred copies.</summary>
public partial class AssetManager
{
    /// <summary>Window registry: resource name to its live copy.</summary>
    public readonly Dictionary<string, SceneObject> gameObjPool = new(StringComparer.Ordinal);

    /// <summary>Copies made by the deferred instantiation, waiting under the caller's identifier.</summary>
    public readonly Dictionary<string, SceneObject> objCacheList = new(StringComparer.Ordinal);

    /// <summary>
    /// Opens a window: the registered copy when one is live; otherwise a new copy of the template under
    /// <paramref name="target"/>, its "openWindow" called, registered. An entry whose copy was destroyed
    /// by other means is replaced.
    /// </summary>
    public SceneObject LoadResource(string resourceName, Transform? target)
    {
        if (gameObjPool.TryGetValue(resourceName, out var open) && open)
        {
            return open;
        }
        var copy = CopyOf(LoadTemplate(resourceName), target, null);
        copy.GetComponent<LuaBehaviour>()?.OpenWindow();
        gameObjPool[resourceName] = copy;
        return copy;
    }

    /// <summary>The registered live copy, or null.</summary>
    public SceneObject? GetResource(string resourceName) =>
        gameObjPool.TryGetValue(resourceName, out var copy) && copy ? copy : null;

    /// <summary>Closes a window: "closeWindow", destroy, unregister. An unknown name is an error.</summary>
    public void DestroyResource(string resourceName)
    {
        if (!gameObjPool.TryGetValue(resourceName, out var copy))
        {
            throw new KeyNotFoundException($"no window '{resourceName}' is open");
        }
        Close(copy);
        gameObjPool.Remove(resourceName);
    }

    /// <summary>Closes every window in registry order, then empties the registry.</summary>
    public void DestroyAllResource()
    {
        foreach (var copy in gameObjPool.Values.ToList())
        {
            Close(copy);
        }
        gameObjPool.Clear();
    }

    /// <summary>The window close of <see cref="DestroyResource"/> as a routine; an unknown name is ignored. Ends a frame later.</summary>
    public Routine DestroyResourceSync(string resourceName) => StartRoutine(CloseThenWait(resourceName));

    /// <summary>A copy of the template under <paramref name="target"/> (top level when null), "openWindow" called; nothing registered.</summary>
    public static SceneObject StaticInstantiateAtPath(string resourceName, Transform? target)
    {
        var template = ContentStore.Current?.Load<SceneObject>(BuiltInFolder + resourceName);
        if (template is null)
        {
            Log.Info("obj is null:" + ContentPaths.DataPath + resourceName + ".prefab");
            throw new ArgumentException($"no template '{BuiltInFolder + resourceName}' in the built-in store", nameof(resourceName));
        }
        var copy = CopyOf(template, target, null);
        copy.GetComponent<LuaBehaviour>()?.OpenWindow();
        return copy;
    }

    public SceneObject InstantiateAtPath(string resourceName, Transform? target)
    {
        var copy = CopyOf(LoadTemplate(resourceName), target, null);
        copy.GetComponent<LuaBehaviour>()?.OpenWindow();
        return copy;
    }

    /// <summary>Copies the template now under <paramref name="target"/>, named <paramref name="id"/>, for <see cref="GetPrefabFromCache"/>; an identifier already waiting is an error.</summary>
    public void InstantiateSyncAtPath(string resourceName, Transform? target, string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var copy = CopyOf(LoadTemplate(resourceName), target, id);
        if (!objCacheList.TryAdd(id, copy))
        {
            throw new ArgumentException($"a copy is already waiting under the identifier '{id}'", nameof(id));
        }
        StartRoutine(OneFrame());
    }

    /// <summary>Takes the copy waiting under <paramref name="id"/>; null when none waits.</summary>
    public SceneObject? GetPrefabFromCache(string id) => objCacheList.Remove(id, out var copy) ? copy : null;

    /// <summary>A copy of <paramref name="obj"/> under the same parent, named <paramref name="name"/>.</summary>
    public SceneObject Instantiate(SceneObject obj, string name)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var copy = SceneOf(this).Instantiate(obj, obj.Transform.Parent);
        copy.Name = name;
        return copy;
    }

    /// <summary>The same as <see cref="Instantiate"/>: the copy goes under the parent of <paramref name="obj"/>.</summary>
    public SceneObject InstantiateNoParent(SceneObject obj, string name) => Instantiate(obj, name);

    /// <summary>A top-level copy of the built-in template at <paramref name="path"/> exactly as given.</summary>
    public SceneObject ResourcesLoad(string path)
    {
        var template = ContentStore.Current?.Load<SceneObject>(path)
            ?? throw new ArgumentException($"no template '{path}' in the built-in store", nameof(path));
        return SceneOf(this).Instantiate(template);
    }

    /// <summary>The built-in clip "warresource/" + name; the sound type is not used.</summary>
    public AudioClip? LoadAudio(string resourceName, string soundType)
    {
        var clip = ContentStore.Current?.Load<AudioClip>(BuiltInFolder + resourceName);
        if (clip is null)
        {
            Log.Info("audio is null");
        }
        return clip;
    }

    /// <summary>
    /// Unloads the templates, textures, materials, clips and texts read from the content store and the open bundles
    /// that no live object uses any more; what is still in use stays, the rest is read again when it is asked for.
    /// </summary>
    public void ResetResource()
    {
        ContentStore.Current?.ReleaseUnused();
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            bundle.ReleaseUnused();
        }
        GC.Collect();
    }

    private static Scene SceneOf(AssetManager? manager) =>
        manager?.SceneObject?.Scene ?? Instance?.SceneObject?.Scene ?? Scene.Current
        ?? throw new InvalidOperationException("there is no scene to make copies in");

    private static SceneObject LoadTemplate(string resourceName)
    {
        var template = ContentStore.Current?.Load<SceneObject>(BuiltInFolder + resourceName);
        if (template is null)
        {
            Log.Info("obj is null:" + resourceName);
            throw new ArgumentException($"no template '{BuiltInFolder + resourceName}' in the built-in store", nameof(resourceName));
        }
        return template;
    }

    /// <summary>Copies a template under the target, named <paramref name="name"/> or after the template.</summary>
    private static SceneObject CopyOf(SceneObject template, Transform? target, string? name)
    {
        var copy = SceneOf(Instance).Instantiate(template, target);
        copy.Name = name ?? template.Name;
        return copy;
    }

    private void Close(SceneObject copy)
    {
        if (!copy)
        {
            return; // destroyed by other means: nothing to close
        }
        copy.GetComponent<LuaBehaviour>()?.CloseWindow();
        SceneOf(this).Destroy(copy);
    }

    private IEnumerator CloseThenWait(string resourceName)
    {
        if (gameObjPool.Remove(resourceName, out var copy))
        {
            Close(copy);
        }
        yield return null;
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }
}
