using System.Text.Json;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Serialization;

namespace KnightLane.Engine.Content;

/// <summary>Reads a ".mat" file: {"shader": name, "color": [r,g,b,a] or "#hex", "texture": name, "floats": {name: value}}.</summary>
internal static class MaterialReader
{
    public static Material Read(string name, byte[] bytes, IContentSource? store)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        var reader = new FieldValueReader(store, _ => null);
        var material = new Material { Name = name };
        if (root.TryGetProperty("shader", out var shader))
        {
            material.ShaderName = shader.GetString() ?? material.ShaderName;
        }
        if (root.TryGetProperty("color", out var color))
        {
            material.Color = (Color)reader.Read(color, typeof(Color), name + ".color")!;
        }
        if (root.TryGetProperty("texture", out var texture))
        {
            material.MainTexture = (Texture?)reader.Read(texture, typeof(Texture), name + ".texture");
        }
        if (root.TryGetProperty("floats", out var floats))
        {
            foreach (var f in floats.EnumerateObject())
            {
                material.SetFloat(f.Name, f.Value.GetSingle());
            }
        }
        return material;
    }
}
