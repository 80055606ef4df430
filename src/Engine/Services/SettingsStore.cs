using System.Text.Json;
using System.Text.Json.Nodes;

namespace KnightLane.Engine.Services;

/// <summary>
/// The persistent key-value settings: strings, integers and floats in one JSON file, written
/// atomically (a temporary file renamed over the old one) so a crash never leaves half a file.
/// </summary>
public sealed class SettingsStore
{
    private readonly string path;
    private readonly Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public SettingsStore(string path)
    {
        this.path = path;
        if (File.Exists(path))
        {
            try
            {
                if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject obj)
                {
                    foreach (var (k, v) in obj)
                    {
                        values[k] = v?.DeepClone();
                    }
                }
            }
            catch (JsonException e)
            {
                Logging.Log.Warning($"settings file '{path}' is not valid JSON and starts empty: {e.Message}");
            }
        }
    }

    /// <summary>The current scene's store (<see cref="SceneServices.Settings"/>).</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public static SettingsStore? Current
    {
        get => Scene.Current?.Services.Settings;
        set => SceneServices.OfCurrentScene().Settings = value;
    }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "") => Get(key, n => n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : n.ToJsonString(), defaultValue);

    public int GetInt(string key, int defaultValue = 0) => Get(key, n => n.GetValueKind() == JsonValueKind.Number ? (int)Number(n) : defaultValue, defaultValue);

    public float GetFloat(string key, float defaultValue = 0) => Get(key, n => n.GetValueKind() == JsonValueKind.Number ? (float)Number(n) : defaultValue, defaultValue);

    // A number read from the file holds a double; one set in this session holds the int or double it was set with.
    private static double Number(JsonNode n) => n.AsValue().TryGetValue(out int i) ? i : n.GetValue<double>();

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            values.Remove(key);
        }
        Save();
    }

    /// <summary>Writes the file now (every change saves; this is for callers that want to be sure).</summary>
    public void Save()
    {
        string text;
        lock (gate)
        {
            var obj = new JsonObject();
            foreach (var (k, v) in values)
            {
                obj[k] = v?.DeepClone();
            }
            text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        }
        AtomicFile.WriteAllText(path, text);
    }

    private T Get<T>(string key, Func<JsonNode, T> read, T defaultValue)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var node) && node is not null ? read(node) : defaultValue;
        }
    }

    private void Set(string key, JsonNode value)
    {
        lock (gate)
        {
            values[key] = value;
        }
        Save();
    }
}
