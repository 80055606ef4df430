using System.Text.Json;
using System.Text.Json.Serialization;

namespace KnightLane.Engine.Content;

/// <summary>The index entry "index.json" of a bundle file: its name and every asset with its kind.</summary>
internal sealed class BundleIndex
{
    /// <summary>Zip entry that holds the index.</summary>
    public const string EntryName = "index.json";

    /// <summary>Folder of the zip that holds the assets' bytes, each under its asset name.</summary>
    public const string DataFolder = "data/";

    public const int CurrentFormat = 1;

    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    public int Format { get; set; } = CurrentFormat;

    public string Name { get; set; } = "";

    public List<BundleIndexEntry> Assets { get; set; } = [];
}
