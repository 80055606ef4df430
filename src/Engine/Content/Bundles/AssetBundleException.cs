namespace KnightLane.Engine.Content;

/// <summary>A bundle file that cannot be read: not a bundle, damaged, or missing an asset its index lists.</summary>
public sealed class AssetBundleException : IOException
{
    public AssetBundleException(string path, string message, Exception? inner = null)
        : base($"asset bundle '{path}': {message}", inner)
    {
        BundlePath = path;
    }

    /// <summary>The file or name of the bundle that failed.</summary>
    public string BundlePath { get; }
}
