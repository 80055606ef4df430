using KnightLane.Engine;

/// <summary>Drives the battle camera: pan between two markers, follow, orbit and zoom.</summary>
public class CameraController : Component
{
    /// <summary>The live controller.</summary>
    public static CameraController? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<CameraController>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>Markers whose world x bound the pan.</summary>
    public SceneObject? leftBottomObj;

    public SceneObject? rightTopObj;

    /// <summary>When set, the per-frame work is skipped.</summary>
    public bool IsFreeze;

    /// <summary>Eases the camera toward world x, measured from this controller's own x.</summary>
    public void SetPosX(float x)
    {
        var t = Transform;
        t.Position += new System.Numerics.Vector3((x - t.Position.X) * (SceneObject.Scene?.Time.DeltaTime ?? 0f) * 5f, 0, 0);
    }

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
    }
}
