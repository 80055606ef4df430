using KnightLane.Engine;

namespace Base;

/// <summary>A scene object placed into an animation or long-press script's environment under a name.</summary>
[Serializable]
public sealed class ObjInjection
{
    public string name = "";
    public SceneObject? value;
}
