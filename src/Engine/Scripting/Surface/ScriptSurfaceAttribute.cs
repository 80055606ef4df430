namespace KnightLane.Engine.Scripting.Surface;

/// <summary>
/// Names the type that declares an assembly's script-facing types and members. Nothing of an
/// assembly is reachable from scripts unless its provider declares it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptSurfaceAttribute(Type provider) : Attribute
{
    /// <summary>A type with a parameterless constructor that implements <see cref="IScriptSurfaceProvider"/>.</summary>
    public Type Provider { get; } = provider;
}
