using KnightLane.Engine.Content;

/// <summary>A scene's open bundles: by the key their loader used, the template and material loads in order, and the root manifest.</summary>
public sealed class BundleStoreState
{
    public Dictionary<string, AssetBundle> Bundles { get; } = new(StringComparer.Ordinal);

    public List<AssetBundleInfo> Loads { get; } = [];

    public AssetBundleManifest? RootManifest { get; set; }

    /// <summary>The current scene's store; an error when no scene is current.</summary>
    public static BundleStoreState Current => KnightLane.Engine.Services.SceneServices.OfCurrentScene().GetOrAdd<BundleStoreState>();
}
