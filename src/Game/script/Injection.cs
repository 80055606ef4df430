using KnightLane.Engine;

namespace Base;

/// <summary>A scene object placed into a script's environment under a name.</summary>
[Serializable]
public sealed class Injection
{
    public string name = "";
    public SceneObject? value;
}
