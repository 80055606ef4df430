namespace KnightLane.Engine;

/// <summary>
/// The player's pause: time scale 0, so game time, fixed steps and routines waiting on game time stand still, and
/// the scene's program clock (which the world clock and its storyboards read) is held too; resuming gives back
/// the time scale the game had and lets the program clock run on from where it stopped.
/// </summary>
public sealed class GamePause : ISceneSystem
{
    private float heldScale = 1f;
    private Scene? pausedScene;

    public bool IsPaused => pausedScene is not null;

    /// <summary>Why the game is paused ("Paused", or another short text the window shows; empty to show none), or null.</summary>
    public string? Reason { get; private set; }

    /// <summary>Pauses <paramref name="scene"/>; a second call only changes the reason.</summary>
    public void Pause(Scene scene, string reason = "Paused")
    {
        ArgumentNullException.ThrowIfNull(scene);
        Reason = reason;
        if (pausedScene is not null)
        {
            return;
        }
        heldScale = scene.Time.TimeScale;
        scene.Time.TimeScale = 0f;
        scene.Services.Clock.Paused = true;
        pausedScene = scene;
    }

    /// <summary>Gives the scene its time scale back; nothing when not paused.</summary>
    public void Resume()
    {
        if (pausedScene is null)
        {
            return;
        }
        pausedScene.Time.TimeScale = heldScale;
        pausedScene.Services.Clock.Paused = false;
        pausedScene = null;
        Reason = null;
    }

    public void Toggle(Scene scene)
    {
        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause(scene);
        }
    }
}
