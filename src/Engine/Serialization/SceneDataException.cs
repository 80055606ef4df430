namespace KnightLane.Engine.Serialization;

/// <summary>Scene data that cannot be built: names the file and the place inside it.</summary>
public sealed class SceneDataException(string message, Exception? inner = null) : Exception(message, inner);
