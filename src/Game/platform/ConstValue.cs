using KnightLane.Engine;
using Tools;

/// <summary>Platform queries for the scripts.</summary>
public class ConstValue : Component
{
    /// <summary>The live component.</summary>
    public static ConstValue? Instance;

    /// <summary>True on the Apple platforms: the platform name is "IOS" or "OSX".</summary>
    public bool IsIOS => DataHelper.PathformName is "IOS" or "OSX";

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
