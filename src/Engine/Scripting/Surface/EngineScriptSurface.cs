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
        surface.Type(typeof(Net.NetworkClock), "the monotonic real-time clock that network waits are timed on")
            .Member(nameof(Net.NetworkClock.Seconds), "seconds of real time since the process started; never goes back");
    }
}
