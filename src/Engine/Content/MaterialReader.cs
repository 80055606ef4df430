/*
 * Turns the JSON bytes of a material into a Material, filling in just the members that are present
 * and leaving the rest as the new Material has them. Read wraps ReadMembers, which checks each
 * member's JSON kind itself or hands the value to a FieldValueReader through Member. Wrong values
 * end as InvalidDataException, which ContentStore.Load catches and logs together with
 * JsonException.
 */
using System.Text.Json;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Serialization;

namespace KnightLane.Engine.Content;

/// <summary>Reads a ".mat" file: {"shader": name, "color": [r,g,b,a] or "#hex", "texture": name, "floats": {name: value}}.</summary>
internal static class MaterialReader
{
    /// <exception cref="JsonException">The file is not JSON.</exception>
    /// <exception cref="InvalidDataException">A member has the wrong type or names missing content; the message names the material and member.</exception>
    public static Material Read(string name, byte[] bytes, IContentSource? store)
    {
        try
        {
            return ReadMembers(name, bytes, store);
        }
        catch (InvalidOperationException e)
        {
            // Text that is not UTF-8 inside a name or value.
            throw Bad(name, "text", e.Message);
        }
    }

    private static Material ReadMembers(string name, byte[] bytes, IContentSource? store)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        // Checked first because TryGetProperty throws InvalidOperationException on a non-object,
        // which Read would report as bad text.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"material '{name}': an object is needed, not {root.ValueKind}");
        }
        var reader = new FieldValueReader(store, _ => null);
        var material = new Material { Name = name };
        if (root.TryGetProperty("shader", out var shader))
        {
            material.ShaderName = shader.ValueKind == JsonValueKind.String
                ? shader.GetString()!
                : throw Bad(name, "shader", "a text is needed");
        }
        if (root.TryGetProperty("color", out var color))
        {
            // A null result is an error here, whereas a null texture below is assigned as it is.
            material.Color = Member<Color?>(name, "color", () => (Color?)reader.Read(color, typeof(Color), name + ".color"))
                ?? throw Bad(name, "color", "a colour is needed");
        }
        if (root.TryGetProperty("texture", out var texture))
        {
            material.MainTexture = Member(name, "texture", () => (Texture?)reader.Read(texture, typeof(Texture), name + ".texture"));
        }
        if (root.TryGetProperty("floats", out var floats))
        {
            if (floats.ValueKind != JsonValueKind.Object)
            {
                throw Bad(name, "floats", "an object of numbers is needed");
            }
            foreach (var f in floats.EnumerateObject())
            {
                // The kind comes first because TryGetSingle throws on a non-number; IsFinite stops
                // a value beyond float's range, such as 1e39, that parses to infinity.
                if (f.Value.ValueKind != JsonValueKind.Number || !f.Value.TryGetSingle(out float value) || !float.IsFinite(value))
                {
                    throw Bad(name, "floats." + f.Name, "a finite number is needed");
                }
                material.SetFloat(f.Name, value);
            }
        }
        return material;
    }

    /// <summary>
    /// Takes the read as a delegate so that it runs inside the try and its SceneDataException gains
    /// the material and member names.
    /// </summary>
    private static T Member<T>(string name, string member, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (SceneDataException e)
        {
            throw Bad(name, member, e.Message);
        }
    }

    /// <summary>
    /// Returns the exception so callers can throw it inside expressions; a bad float "gloss" in
    /// "steel" gives "material 'steel' floats.gloss: a finite number is needed".
    /// </summary>
    private static InvalidDataException Bad(string name, string member, string why) => new($"material '{name}' {member}: {why}");
}
