using BrelGameEngine.GameEngine.Logic;
using BrelGameEngine.GameEngine.Network.Tools;
using KnightLane.Engine;

/// <summary>
/// Makes the world model's local clock follow the frame loop's game time while this component lives. In a window
/// that is the wall clock scaled by the time scale; in a headless run it advances by the fixed step, so that
/// storyboards move units as far per frame as they would in a window instead of barely moving in a run that
/// finishes in a fraction of a second, and a replay never reads the wall clock. At time scale 0 (the player's
/// pause) it stands still, and so does every storyboard. Game time itself is left to the clock installed before.
/// </summary>
public sealed class FrameWorldClock : Component, IWorldClock
{
    private IWorldClock? previous;
    private long origin;

    /// <summary>The corrected local clock at start-up plus the game time the frame loop has run since, in milliseconds.</summary>
    public long CorrectLocalTime() => origin + FrameMilliseconds();

    public long GameTime() => (previous ?? WorldClock.Current).GameTime();

    protected override void Awake()
    {
        previous = WorldClock.Current;
        origin = TimeManager.GetCorrectLocalTime() - FrameMilliseconds();
        WorldClock.Current = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(WorldClock.Current, this) && previous is not null)
        {
            WorldClock.Current = previous;
        }
    }

    private long FrameMilliseconds() => (long)((double)(SceneObject?.Scene?.Time.Time ?? 0f) * 1000.0);
}
