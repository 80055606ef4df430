using KnightLane.Engine;

/// <summary>The scripts' utility surface: settings, text forms, tweens, material switches; and the game-time clock.</summary>
public class ToolManager : Component
{
    /// <summary>The live component.</summary>
    public static ToolManager? Instance;

    /// <summary>The game-time clock in milliseconds: engine time since start, frozen within a frame, still at time scale 0.</summary>
    public static long UnixMSecondsNow() => Tools.DataHelper.UnixMSecondsNow();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
