namespace KnightLane.Engine.Rendering;

/// <summary>The kind of procedural motion a backend gives an action.</summary>
public enum AnimationPose
{
    Idle,
    Run,
    Attack,
    Die,
    Other,
}
