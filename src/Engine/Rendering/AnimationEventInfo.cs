namespace KnightLane.Engine.Rendering;

/// <summary>An event of an action: at <see cref="time"/> seconds into it, receivers get the two strings.</summary>
[Serializable]
public sealed class AnimationEventInfo
{
    public float time;
    public string value1 = "";
    public string value2 = "";
}
