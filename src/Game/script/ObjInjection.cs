using KnightLane.Engine;
using KnightLane.Engine.Serialization;

namespace Base;

/// <summary>A scene object placed into an animation or long-press script's environment under a name.</summary>
[Serializable]
public sealed class ObjInjection : ISceneDataCheck
{
    public string name = "";
    public SceneObject? value;

    public string? Problem() => InjectionName.Problem(name);
}
