using KnightLane.Engine.Scripting.Surface;

[assembly: ScriptSurface(typeof(EngineScriptSurface))]

namespace KnightLane.Engine.Scripting.Surface;

/// <summary>
/// What scripts may reach of the engine and the framework: the scene API that game content needs
/// (scene objects, components, transforms, vectors, time, input, interface, tweens, audio, materials).
/// Everything else is refused.
/// </summary>
public sealed class EngineScriptSurface : IScriptSurfaceProvider
{
    public void Declare(ScriptSurfaceBuilder surface)
    {
    }
}
