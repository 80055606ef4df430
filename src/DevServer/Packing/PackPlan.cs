using System.Text.Json;

namespace KnightLane.DevServer.Packing;

/// <summary>
/// What a content folder asks the packer to build, from its "pack.json":
/// {"platforms": [...], "bundles": [{"name": "assets/warresource/ui/panel.asset", "files": ["assets/warresource/ui/panel.prefab", "a/folder"], "dependencies": [...]}]}.
/// A folder in "files" takes every file below it.
/// </summary>
public sealed class PackPlan
{
    public const string FileName = "pack.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public List<string> Platforms { get; set; } = [];

    public List<PackBundle> Bundles { get; set; } = [];

    /// <summary>Reads the plan of a content folder; a missing or malformed plan is an <see cref="InvalidDataException"/>.</summary>
    public static PackPlan Read(string sourceDir)
    {
        string path = Path.Combine(sourceDir, FileName);
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"'{sourceDir}' has no {FileName} naming the bundles to build");
        }
        try
        {
            return JsonSerializer.Deserialize<PackPlan>(File.ReadAllBytes(path), Json) ?? throw new InvalidDataException($"{path} is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }
}
