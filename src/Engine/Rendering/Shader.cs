namespace KnightLane.Engine.Rendering;

/// <summary>
/// A drawing program known by name. The set is fixed: "Standard" (lit colour and texture), "Unlit",
/// "Unlit/Color", "Unlit/Texture", "Sprites/Default", "UI", "UI/Default", "Skybox", "PlanarShadow/Player"
/// (a unit's tinted set, drawn with a red cast and a flat shadow) and "SimplestInstancedShaderN" (props
/// drawn flat, in one batch).
/// </summary>
public sealed class Shader
{
    public const string StandardName = "Standard";
    public const string PlanarShadowName = "PlanarShadow/Player";
    public const string InstancedName = "SimplestInstancedShaderN";

    private static readonly Dictionary<string, Shader> Known = Build(
        StandardName, "Unlit", "Unlit/Color", "Unlit/Texture", "Sprites/Default", "UI", "UI/Default", "Skybox", PlanarShadowName, InstancedName);

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>Every shader name <see cref="Find"/> knows.</summary>
    public static IReadOnlyCollection<string> KnownNames => Known.Keys;

    /// <summary>The shader of that name, or null when there is none.</summary>
    public static Shader? Find(string name) => name is not null && Known.TryGetValue(name, out var s) ? s : null;

    public override string ToString() => Name;

    private static Dictionary<string, Shader> Build(params string[] names)
    {
        var map = new Dictionary<string, Shader>(StringComparer.Ordinal);
        foreach (var n in names)
        {
            map[n] = new Shader(n);
        }
        return map;
    }
}
