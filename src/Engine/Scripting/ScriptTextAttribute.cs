namespace KnightLane.Engine.Scripting;

/// <summary>
/// Marks a method whose returned string is text made on the native side (decoded, not a byte string a script
/// passed in): scripts receive its UTF-8 bytes, as they hold their own texts, even when every character would fit
/// in one byte.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ScriptTextAttribute : Attribute
{
}
