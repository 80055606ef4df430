using KnightLane.Engine;
using KnightLane.Engine.Rendering;

/// <summary>Marks the camera that views the battle map; billboards copy its orientation.</summary>
public class MapCamera : Component
{
    /// <summary>The live component.</summary>
    public static MapCamera? Instance;

    /// <summary>The camera on this object, if any.</summary>
    public Camera? Camera => GetComponent<Camera>();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
