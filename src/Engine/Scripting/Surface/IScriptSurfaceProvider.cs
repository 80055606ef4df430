namespace KnightLane.Engine.Scripting.Surface;

/// <summary>Declares part of what scripts may reach; named by an assembly's <see cref="ScriptSurfaceAttribute"/>.</summary>
public interface IScriptSurfaceProvider
{
    void Declare(ScriptSurfaceBuilder surface);
}
