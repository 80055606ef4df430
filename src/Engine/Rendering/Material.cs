using System.Numerics;
using KnightLane.Engine.Content;

namespace KnightLane.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader (by name), a colour with alpha, a main texture with its offset, and named
/// float properties such as "_Intensity". Materials are shared by reference; the copy constructor makes an
/// independent one.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>Property name of the colour, for <see cref="HasProperty"/>.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Property name of the main texture, for <see cref="HasProperty"/>.</summary>
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> floats = [];

    public Material()
    {
    }

    /// <summary>A material drawn with <paramref name="shader"/>.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        ShaderName = shader.Name;
    }

    /// <summary>An independent copy: shader, colour, texture, offset and every float property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }
    }

    public string ShaderName { get; set; } = Shader.StandardName;

    /// <summary>The shader of <see cref="ShaderName"/> (null when the name is unknown); setting it sets the name.</summary>
    public Shader? Shader
    {
        get => Shader.Find(ShaderName);
        set => ShaderName = value?.Name ?? Shader.StandardName;
    }

    /// <summary>The colour, alpha included (0 transparent, 1 opaque).</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Where the main texture starts, in texture widths and heights (scrolls wrap around).</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>How many times the main texture repeats across the surface.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>The float property, or 0 when it is not set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>Whether the material has the property: the colour, the main texture, or a float that was set.</summary>
    public bool HasProperty(string name) => name is ColorProperty or MainTextureProperty || floats.ContainsKey(name);
}
