using System.Diagnostics;

namespace KnightLane.Engine.Services;

/// <summary>
/// The program's running clock in milliseconds, which the server-corrected world clock is read from.
/// The program drives it: from the wall clock, or from the frame loop's real time (so that a headless
/// run at a fixed step replays exactly). While paused it holds still in either mode.
/// </summary>
public sealed class ProgramClock
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private long pausedWallMilliseconds;
    private long pausedSince = -1;
    private double frameMilliseconds;
    private double rate = 1;

    private bool followsFrames;

    /// <summary>Whether the clock follows the frames the scene runs rather than the wall clock; a switch carries the reading on without a jump.</summary>
    public bool FollowsFrames
    {
        get => followsFrames;
        set
        {
            if (value == followsFrames)
            {
                return;
            }
            long now = Milliseconds;
            followsFrames = value;
            if (value)
            {
                frameMilliseconds = now;
            }
            else
            {
                pausedWallMilliseconds = (Paused ? pausedSince : wall.ElapsedMilliseconds) - now;
            }
        }
    }

    public bool Paused
    {
        get => pausedSince >= 0;
        set
        {
            if (value == Paused)
            {
                return;
            }
            if (value)
            {
                pausedSince = wall.ElapsedMilliseconds;
            }
            else
            {
                pausedWallMilliseconds += wall.ElapsedMilliseconds - pausedSince;
                pausedSince = -1;
            }
        }
    }

    /// <summary>
    /// How fast the clock runs against the frames' real time while it follows them: the game speed (1, 2, 4), so
    /// that what steps on this clock (storyboards) keeps pace with game time. The wall clock is not sped up.
    /// </summary>
    public double Rate
    {
        get => rate;
        set => rate = value > 0 && double.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the clock's rate is a positive number");
    }

    /// <summary>Milliseconds since the clock started, less the time it was paused.</summary>
    public long Milliseconds => followsFrames
        ? (long)frameMilliseconds
        : (Paused ? pausedSince : wall.ElapsedMilliseconds) - pausedWallMilliseconds;

    /// <summary>Called by the frame loop with each frame's real seconds.</summary>
    internal void Advance(float realDeltaSeconds)
    {
        if (!Paused)
        {
            frameMilliseconds += realDeltaSeconds * 1000.0 * rate;
        }
    }
}
