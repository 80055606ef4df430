using KnightLane.Engine;
using KnightLane.Engine.Serialization;

namespace Base;

/// <summary>A scene object placed into a script's environment under a name.</summary>
[Serializable]
public sealed class Injection : ISceneDataCheck
{
    public string name = "";
    public SceneObject? value;

    public string? Problem() => InjectionName.Problem(name);
}
