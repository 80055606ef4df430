using KnightLane.Engine;
using Tools;

/// <summary>Platform queries for the scripts.</summary>
public class ConstValue : Component
{
    /// <summary>The live component.</summary>
    public static ConstValue? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<ConstValue>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>True on the Apple platforms: the platform name is "IOS" or "OSX".</summary>
    public bool IsIOS => DataHelper.PathformName is "IOS" or "OSX";

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
    }
}
