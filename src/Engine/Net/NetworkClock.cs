using System.Diagnostics;

namespace KnightLane.Engine.Net;

/// <summary>
/// The clock of network waits (time-outs, reconnect and retry waits, probe limits): monotonic real time, so a
/// paused game still reconnects and a headless run going faster than real time does not spend its retries at once.
/// </summary>
public static class NetworkClock
{
    private static readonly long Start = Stopwatch.GetTimestamp();

    /// <summary>Seconds of real time since the process first read this clock; never goes back.</summary>
    public static double Seconds => Stopwatch.GetElapsedTime(Start).TotalSeconds;

    /// <summary>Whole milliseconds of <see cref="Seconds"/>.</summary>
    public static long Milliseconds => (long)Stopwatch.GetElapsedTime(Start).TotalMilliseconds;
}
