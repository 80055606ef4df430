namespace KnightLane.Engine.Rendering;

/// <summary>One named action of an <see cref="AnimationController"/>: its length, whether it repeats, and its events.</summary>
[Serializable]
public sealed class AnimationClipInfo
{
    public string name = "";
    public float length = 1f;
    public bool loop;

    /// <summary>The action played when this one ends (when it does not loop); empty for the controller's default.</summary>
    public string next = "";

    public List<AnimationEventInfo> events = [];
}
