namespace KnightLane.Engine.Content;

/// <summary>A scene's open bundles by bundle name: a name is open at most once.</summary>
public sealed class OpenBundleSet
{
    private readonly Dictionary<string, AssetBundle> open = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>The current scene's set; an error when no scene is current.</summary>
    public static OpenBundleSet Current => Services.SceneServices.OfCurrentScene().GetOrAdd<OpenBundleSet>();

    public IReadOnlyList<AssetBundle> All
    {
        get
        {
            lock (gate)
            {
                return [.. open.Values];
            }
        }
    }

    /// <summary>Records the bundle; false when a bundle of its name is open already.</summary>
    internal bool TryAdd(AssetBundle bundle)
    {
        lock (gate)
        {
            return open.TryAdd(bundle.Name, bundle);
        }
    }

    internal void Remove(AssetBundle bundle)
    {
        lock (gate)
        {
            if (open.TryGetValue(bundle.Name, out var current) && ReferenceEquals(current, bundle))
            {
                open.Remove(bundle.Name);
            }
        }
    }
}
