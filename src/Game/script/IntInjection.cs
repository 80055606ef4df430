using KnightLane.Engine.Serialization;
namespace Base;

/// <summary>An integer placed into an animation or long-press script's environment under a name.</summary>
[Serializable]
public sealed class IntInjection : ISceneDataCheck
{
    public string name = "";
    public int value;

    public string? Problem() => InjectionName.Problem(name);
}
