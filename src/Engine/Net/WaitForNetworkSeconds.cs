using KnightLane.Engine.Routines;

namespace KnightLane.Engine.Net;

/// <summary>A routine wait of seconds on the <see cref="NetworkClock"/>: it ends on time whether the game is paused or runs faster than real time.</summary>
public sealed class WaitForNetworkSeconds(double seconds) : IWait
{
    private readonly double until = NetworkClock.Seconds + seconds;

    public bool IsDone(GameTime time) => NetworkClock.Seconds >= until;
}
