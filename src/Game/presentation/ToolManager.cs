using KnightLane.Engine;

/// <summary>
/// The scripts' utility surface: the settings store, the Base64 text form, the game-time clock, tweens of
/// interface elements and transforms, component setters, material switches and thrown items.
/// </summary>
/// <remarks>A call that finds no fitting component raises an error that names the operation, so a script can catch it with pcall.</remarks>
public partial class ToolManager : Component
{
    /// <summary>The live component.</summary>
    public static ToolManager? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<ToolManager>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>Always 0.</summary>
    public int RunMode => 0;

    /// <summary>
    /// The game-time clock in milliseconds: the engine's game time since start in seconds (single precision)
    /// times 1000, truncated. It holds still within a frame and while the time scale is 0. Not calendar time.
    /// </summary>
    public static long UnixMSecondsNow() => GameMilliseconds(Scene.Current);

    /// <summary>The game-time clock of one scene; 0 without a scene.</summary>
    internal static long GameMilliseconds(Scene? scene) => (long)((scene?.Time.Time ?? 0f) * 1000f);

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
    }

    /// <summary>The error a script gets when the object lacks the component an operation works on.</summary>
    /// <remarks>The bridge puts the operation's name before the message.</remarks>
    private static InvalidOperationException Missing(SceneObject? obj, string component) =>
        new(obj is null ? $"no object to find a {component} on" : $"'{obj.Name}' has no {component} component");
}
