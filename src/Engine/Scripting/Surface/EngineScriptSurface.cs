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
        ArgumentNullException.ThrowIfNull(surface);
        // The battle's layout keeps the interface bands free of the world.
        surface.Type<Rendering.Camera>("the camera the world is drawn from")
            .Writable(nameof(Rendering.Camera.InsetTop), "pixels at the top of the screen the interface keeps; the world is clipped below them")
            .Writable(nameof(Rendering.Camera.InsetBottom), "pixels at the bottom of the screen the interface keeps; the world is clipped above them");
    }
}
