using System.Numerics;
using KnightLane.Engine.Backends;
using KnightLane.Engine.Content;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Scripting;

namespace KnightLane.Engine.Services;

/// <summary>
/// What a scene runs with: content, settings, folders, debug lines, text measuring, the clipboard, the
/// program clock, the backend, the script environment, and the game layer's own per-scene state.
/// The scene owns one; static facades that scripts call by name forward here.
/// </summary>
public sealed class SceneServices
{
    // Read every frame by many components, written a few times: readers take the published dictionary without a
    // lock, writers publish a changed copy under the gate, so a published dictionary never changes.
    private volatile Dictionary<Type, object> extras = [];
    private readonly Lock extrasGate = new();

    /// <summary>The content store the scene loads from; null until the program sets one.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public ContentStore? Content { get; set; }

    /// <summary>The persistent settings store; null until the program sets one.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public SettingsStore? Settings { get; set; }

    [KnightLane.Engine.Scripting.ScriptHidden]
    public AppFolders Folders { get; set; } = AppFolders.Default();

    public DebugLineSet DebugLines { get; } = new();

    /// <summary>Measures a text at a font size in pixels; the window backend sets it, headless runs keep the estimate.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public Func<string, int, Vector2> MeasureText { get; set; } = static (s, size) => new Vector2(s.Length * size * 0.55f, size);

    /// <summary>Where copied text goes; null when the platform has no clipboard.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public Action<string>? Clipboard { get; set; }

    /// <summary>The platform identity to report instead of the real platform; null reports the real one.</summary>
    public string? PlatformOverride { get; set; }

    /// <summary>Set when the game asked to end; the frame runner stops at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public ProgramClock Clock { get; } = new();

    /// <summary>The body limit of an HTTP GET by default: 128 MiB.</summary>
    public const long DefaultHttpBodyLimitBytes = 128L * 1024 * 1024;

    /// <summary>The longest HTTP reply body the scene's requests read, in bytes; a setting of the program.</summary>
    public long HttpBodyLimitBytes { get; set; } = DefaultHttpBodyLimitBytes;

    /// <summary>The stall limit of an HTTP GET by default: 30 s without a byte.</summary>
    public const double DefaultHttpStallSeconds = 30;

    /// <summary>How long the scene's HTTP requests may go without receiving a byte before they fail as stalled; a setting of the program.</summary>
    public double HttpStallSeconds { get; set; } = DefaultHttpStallSeconds;

    /// <summary>The drawing and input backend driving the scene, when there is one.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public IBackend? Backend { get; set; }

    /// <summary>The script environment of the scene, made by the program's bootstrap.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public LuaEnvironment? Lua { get; set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The scene's registered instance of a manager type (the component behind a static "Instance"), or null.</summary>
    public T? Instance<T>() where T : class => Find<InstanceSlot<T>>()?.Value;

    /// <summary>Records (or with null forgets) the scene's instance of a manager type.</summary>
    public void SetInstance<T>(T? value) where T : class => GetOrAdd<InstanceSlot<T>>().Value = value;

    /// <summary>Forgets the scene's instance of <typeparamref name="T"/> if it is <paramref name="value"/>.</summary>
    public void ClearInstance<T>(T value) where T : class
    {
        if (Find<InstanceSlot<T>>() is { } slot && ReferenceEquals(slot.Value, value))
        {
            slot.Value = null;
        }
    }

    /// <summary>The services of <see cref="Scene.Current"/>; an error when no scene is current.</summary>
    public static SceneServices OfCurrentScene() =>
        Scene.Current?.Services ?? throw new InvalidOperationException("no scene is current: create the scene before setting what it runs with");

    /// <summary>The scene's instance of a game-layer state type, made on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (extras.TryGetValue(typeof(T), out var known))
        {
            return (T)known;
        }
        lock (extrasGate)
        {
            if (!extras.TryGetValue(typeof(T), out var found))
            {
                found = new T();
                Publish(typeof(T), found);
            }
            return (T)found;
        }
    }

    /// <summary>Replaces the scene's instance of <typeparamref name="T"/>.</summary>
    public void Set<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (extrasGate)
        {
            Publish(typeof(T), value);
        }
    }

    /// <summary>The scene's instance of <typeparamref name="T"/>, or null when none was set or made.</summary>
    public T? Find<T>() where T : class => extras.TryGetValue(typeof(T), out var found) ? (T)found : null;

    // Under the gate: the readers see either the dictionary before or the one after, never one being changed.
    private void Publish(Type type, object value) => extras = new Dictionary<Type, object>(extras) { [type] = value };

    private sealed class InstanceSlot<T> where T : class
    {
        public T? Value { get; set; }
    }
}
