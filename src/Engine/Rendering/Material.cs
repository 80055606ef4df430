using KnightLane.Engine.Content;

namespace KnightLane.Engine.Rendering;

/// <summary>How a surface is drawn: a shader name, a colour, a main texture and named float properties.</summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, float> floats = [];

    public Material()
    {
    }

    public Material(Material source)
    {
        Name = source.Name;
        ShaderName = source.ShaderName;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }
    }

    public string ShaderName { get; set; } = "Standard";

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    public System.Numerics.Vector2 MainTextureOffset { get; set; }

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => floats[name] = value;

    public bool HasProperty(string name) => floats.ContainsKey(name);
}
