namespace KnightLane.Engine.Content;

/// <summary>What an asset inside a bundle is; the bundle's index records it for every asset.</summary>
public enum AssetKind
{
    Template,
    Material,
    Texture,
    Text,
    Audio,
    Manifest,
}
