namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// A script called a native member wrongly (bad self, wrong type, missing argument). Caught at
/// the callback boundary and handed to Lua as an error, never seen by native callers.
/// </summary>
internal sealed class ScriptArgumentException(string message) : Exception(message);
