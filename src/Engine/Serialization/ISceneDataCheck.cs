namespace KnightLane.Engine.Serialization;

/// <summary>A record read from scene data that can tell, once its fields are set, why it is unusable.</summary>
public interface ISceneDataCheck
{
    /// <summary>Why the record cannot be used as read, or null when it can.</summary>
    string? Problem();
}
