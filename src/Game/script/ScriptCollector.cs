using KnightLane.Engine;

namespace Base;

/// <summary>
/// The upkeep of a scene's script environment: once more than <see cref="Interval"/> seconds of engine time
/// have passed since the last tick, after the frame's updates, the environment's collector takes a step.
/// Every script-bound component puts it in its scene.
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
        if (scene.Services.Lua is { } env && scene.Time.Time - LastTick > Interval)
        {
            env.Tick();
            LastTick = scene.Time.Time;
        }
    }
}
