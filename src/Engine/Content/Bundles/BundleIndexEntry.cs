namespace KnightLane.Engine.Content;

/// <summary>One asset in a bundle's index.</summary>
internal sealed class BundleIndexEntry
{
    public string Name { get; set; } = "";

    public AssetKind Kind { get; set; }
}
