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

    /// <summary>Why an index read from a file cannot be used (members missing or null, an asset listed twice), or null.</summary>
    public string? Problem()
    {
        if (Format != CurrentFormat || string.IsNullOrEmpty(Name))
        {
            return $"unsupported index (format {Format}, name '{Name}')";
        }
        if (Assets is null)
        {
            return "its index lists no assets";
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Assets.Count; i++)
        {
            var e = Assets[i];
            if (e is null || string.IsNullOrEmpty(e.Name))
            {
                return $"asset {i} of its index has no name";
            }
            if (!Enum.IsDefined(e.Kind))
            {
                return $"the asset '{e.Name}' has an unknown kind {(int)e.Kind}";
            }
            if (!names.Add(e.Name))
            {
                return $"the asset '{e.Name}' is listed twice in its index";
            }
        }
        return null;
    }
}
