namespace KnightLane.Engine.Scripting.Sandbox;

/// <summary>A malformed pattern or one that ran out of its step budget; the script sees the message.</summary>
internal sealed class PatternException(string message) : Exception(message);
