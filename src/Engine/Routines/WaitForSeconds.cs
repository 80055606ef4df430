namespace KnightLane.Engine.Routines;

/// <summary>Waits the given seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : IWait
{
    private float? until;

    public float Seconds { get; } = seconds;

    public bool IsDone(GameTime time)
    {
        until ??= time.Time + Seconds;
        return time.Time >= until;
    }
}
