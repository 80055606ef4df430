using KnightLane.Engine.Content;

/// <summary>One bundle opened by a template or material load, with the dependency bundles opened on its behalf and when it was opened.</summary>
public sealed class AssetBundleInfo
{
    public AssetBundle? asset;

    public List<AssetBundle> dependencies = [];

    /// <summary>Seconds since 1970-01-01 08:00 local time when the main bundle was opened.</summary>
    public long time;
}
