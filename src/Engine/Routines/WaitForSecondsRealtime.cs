namespace KnightLane.Engine.Routines;

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IWait
{
    private float? until;

    public bool IsDone(GameTime time)
    {
        until ??= time.RealTimeSinceStartup + seconds;
        return time.RealTimeSinceStartup >= until;
    }
}
