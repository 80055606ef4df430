namespace KnightLane.Engine.Scripting;

/// <summary>
/// Marks a small struct without references that crosses to Lua by value: each push copies it into a
/// userdata of its own (no handle, no finaliser), so reading and writing it from scripts allocates
/// nothing on the managed heap. Vectors, quaternions and colours cross this way too.
/// </summary>
[AttributeUsage(AttributeTargets.Struct, Inherited = false)]
public sealed class ScriptValueAttribute : Attribute
{
}
