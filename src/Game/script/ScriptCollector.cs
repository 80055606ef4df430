using KnightLane.Engine;

namespace Base;

/// <summary>
/// The upkeep of a scene's script environment, after the frame's updates: the collector takes one small step
/// every frame (a young collection in the game's generational mode), so that no frame pays for a whole
/// collection cycle; once more than <see cref="Interval"/> seconds of engine time have passed since the last
/// tick, the environment ticks (releases the references of finalised handles, then steps). Every
/// script-bound component puts it in its scene.
/// </summary>
public sealed class ScriptCollector : ISceneSystem
{
    public const float Interval = 1.0f;

    /// <summary>Engine time of the last tick.</summary>
    public float LastTick { get; set; }

    /// <summary>The current scene's collector, put in the scene on first use.</summary>
    public static ScriptCollector Current =>
        (Scene.Current ?? throw new InvalidOperationException("scripts run in a scene: none is current")).GetOrAddSystem<ScriptCollector>();

    public void Update(Scene scene)
    {
        if (scene.Services.Lua is not { } env)
        {
            return;
        }
        if (scene.Time.Time - LastTick > Interval)
        {
            env.Tick();
            LastTick = scene.Time.Time;
        }
        else
        {
            env.StepCollector();
        }
    }
}
