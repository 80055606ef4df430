using KnightLane.Engine;
using KnightLane.Engine.Rendering;

/// <summary>Marks the object whose camera draws the interface; screen points become interface positions through it.</summary>
public class UICamera : Component
{
    /// <summary>The live component.</summary>
    public static UICamera? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<UICamera>();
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
