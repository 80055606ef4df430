using KnightLane.Engine;

/// <summary>
/// The scratch lists of the units' tag searches, one set per scene: a search fills and leaves them within one
/// call, so all units share them, and a freshly spawned unit grows no lists of its own.
/// </summary>
public sealed class TargetingScratch : ISceneSystem
{
    public List<SceneObject> Tagged { get; } = [];

    public List<Fighter> Candidates { get; } = [];

    public List<Fighter> Working { get; } = [];
}
