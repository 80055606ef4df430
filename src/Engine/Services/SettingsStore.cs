using System.Text.Json;
using System.Text.Json.Nodes;

namespace KnightLane.Engine.Services;

/// <summary>
/// The persistent key-value settings: strings, integers and floats in one JSON file, written
/// atomically (a temporary file renamed over the old one) so a crash never leaves half a file.
/// Changes are written behind, off the caller's thread: the sets of <see cref="WriteDelay"/> go out in one
/// write, so a script may set a value every frame; <see cref="Flush"/> (and <see cref="Dispose"/> at exit)
/// writes what is pending at once.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    /// <summary>How long changes gather before the background write, unless the store is given another time.</summary>
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromMilliseconds(250);

    private readonly string path;
    private readonly Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly Lock writeGate = new();
    private long version;
    private long writtenVersion;
    private bool writeScheduled;
    private int writes;

    public SettingsStore(string path)
        : this(path, DefaultWriteDelay)
    {
    }

    public SettingsStore(string path, TimeSpan writeDelay)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(writeDelay, TimeSpan.Zero);
        this.path = path;
        WriteDelay = writeDelay;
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

    /// <summary>How long changes gather before they are written.</summary>
    public TimeSpan WriteDelay { get; }

    /// <summary>The background write scheduled last (completed when none is due); for tests and shutdown.</summary>
    internal Task WriteBehind { get; private set; } = Task.CompletedTask;

    /// <summary>Files written so far.</summary>
    internal int WriteCount => Volatile.Read(ref writes);

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <summary>
    /// Values that are not strings come back as their JSON text, so a stored 5 gives "5".
    /// </summary>
    public string GetString(string key, string defaultValue = "") => Get(key, n => n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : n.ToJsonString(), defaultValue);

    public int GetInt(string key, int defaultValue = 0) => Get(key, n => n.GetValueKind() == JsonValueKind.Number ? (int)Number(n) : defaultValue, defaultValue);

    public float GetFloat(string key, float defaultValue = 0) => Get(key, n => n.GetValueKind() == JsonValueKind.Number ? (float)Number(n) : defaultValue, defaultValue);

    // A number read from the file holds a double; one set in this session holds the int or double it was set with.
    private static double Number(JsonNode n) => n.AsValue().TryGetValue(out int i) ? i : n.GetValue<double>();

    // Values are kept as they read back from the file (numbers as JSON numbers, not as the CLR type set), so a
    // read in the same run converts exactly as a read after a restart does.
    public void SetString(string key, string value) => Set(key, Stored(value));

    public void SetInt(string key, int value) => Set(key, Stored(value));

    public void SetFloat(string key, float value) => Set(key, Stored((double)value));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key))
            {
                return;
            }
        }
        Changed();
    }

    /// <summary>Writes pending changes now, on the caller's thread (what <see cref="Flush"/> does).</summary>
    public void Save() => Flush();

    /// <summary>Writes pending changes now, on the caller's thread; nothing when the file is up to date.</summary>
    public void Flush()
    {
        lock (writeGate)
        {
            string text;
            long writing;
            lock (gate)
            {
                if (version == writtenVersion)
                {
                    return;
                }
                writing = version;
                var obj = new JsonObject();
                foreach (var (k, v) in values)
                {
                    obj[k] = v?.DeepClone();
                }
                text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            }
            AtomicFile.WriteAllText(path, text);
            writtenVersion = writing;
            Interlocked.Increment(ref writes);
        }
    }

    /// <summary>Writes what is pending (the program's exit, a signal's stop and the end of a test call it).</summary>
    public void Dispose() => Flush();

    /// <summary>
    /// A key holding JSON null gives the default, although HasKey reports it as present.
    /// </summary>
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
        Changed();
    }

    /// <summary>The value as the file holds it; a float that JSON cannot hold (NaN, an infinity) is refused here, to the caller.</summary>
    private static JsonValue Stored<T>(T value) => JsonValue.Create(JsonSerializer.SerializeToElement(value))!;

    private void Changed()
    {
        lock (gate)
        {
            version++;
            if (writeScheduled)
            {
                return; // the scheduled write takes this change with it
            }
            writeScheduled = true;
            WriteBehind = Task.Run(WriteBehindAsync);
        }
    }

    private async Task WriteBehindAsync()
    {
        await Task.Delay(WriteDelay).ConfigureAwait(false);
        lock (gate)
        {
            writeScheduled = false;
        }
        try
        {
            Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The changes stay pending: the next change or the flush at exit tries again.
            Logging.Log.Error($"settings file '{path}' could not be written: {e.Message}");
        }
    }
}
