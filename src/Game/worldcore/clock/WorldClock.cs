using KnightLane.Engine;

namespace BrelGameEngine.GameEngine.Logic;

/// <summary>The clock the world model reads: the current scene's (tests install a fake on their scene).</summary>
public static class WorldClock
{
    /// <summary>The current scene's clock, made on first use; without a scene, the wall clock and no game time.</summary>
    public static IWorldClock Current
    {
        get
        {
            if (Scene.Current is not { } scene)
            {
                return SceneClock.Detached;
            }
            if (scene.Services.Find<IWorldClock>() is { } clock)
            {
                return clock;
            }
            IWorldClock made = new SceneClock(scene);
            scene.Services.Set(made);
            return made;
        }
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static long CorrectLocalTime() => Current.CorrectLocalTime();

    public static long GameTime() => Current.GameTime();
}
