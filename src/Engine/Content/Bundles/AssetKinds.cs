using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Content;

/// <summary>The asset kinds of content files by extension, and the engine type that each kind loads as.</summary>
public static class AssetKinds
{
    private static readonly Dictionary<string, AssetKind> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".prefab"] = AssetKind.Template,
        [".mat"] = AssetKind.Material,
        [".png"] = AssetKind.Texture,
        [".jpg"] = AssetKind.Texture,
        [".txt"] = AssetKind.Text,
        [".json"] = AssetKind.Text,
        [".bytes"] = AssetKind.Text,
        [".xml"] = AssetKind.Text,
        [".wav"] = AssetKind.Audio,
        [".ogg"] = AssetKind.Audio,
        [".mp3"] = AssetKind.Audio,
    };

    /// <summary>The kind of a content file by its extension; null for an extension no loader reads.</summary>
    public static AssetKind? FromFileName(string fileName) =>
        ByExtension.TryGetValue(Path.GetExtension(fileName), out var kind) ? kind : null;

    /// <summary>The engine type an asset of the kind loads as.</summary>
    public static Type TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.Template => typeof(SceneObject),
        AssetKind.Material => typeof(Material),
        AssetKind.Texture => typeof(Texture),
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Manifest => typeof(AssetBundleManifest),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown asset kind"),
    };

    /// <summary>True when an asset of the kind can be handed out as <paramref name="wanted"/>.</summary>
    public static bool Fits(AssetKind kind, Type wanted) => wanted.IsAssignableFrom(TypeOf(kind));
}
