using KnightLane.Engine.Serialization;
namespace Base;

/// <summary>An integer placed into a script's environment under a name.</summary>
[Serializable]
public sealed class NumberInjection : ISceneDataCheck
{
    public string name = "";
    public int value;

    public string? Problem() => InjectionName.Problem(name);
}
