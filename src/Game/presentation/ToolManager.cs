using KnightLane.Engine;

/// <summary>The scripts' utility surface: settings, text forms, tweens, material switches; and the game-time clock.</summary>
public class ToolManager : Component
{
    /// <summary>The live component.</summary>
    public static ToolManager? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<ToolManager>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>The game-time clock in milliseconds: engine time since start, frozen within a frame, still at time scale 0.</summary>
    public static long UnixMSecondsNow() => Tools.DataHelper.UnixMSecondsNow();

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
    }
}
