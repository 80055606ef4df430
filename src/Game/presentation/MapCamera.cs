using KnightLane.Engine;
using KnightLane.Engine.Rendering;

/// <summary>Marks the camera that views the battle map; billboards copy its orientation.</summary>
public class MapCamera : Component
{
    /// <summary>The live component.</summary>
    public static MapCamera? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<MapCamera>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>The camera on this object, if any.</summary>
    public Camera? Camera => GetComponent<Camera>();

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
    }
}
