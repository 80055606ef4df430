namespace BrelGameEngine.GameEngine.Network.Tools;

/// <summary>
/// A local wall clock that advances with the millisecond tick counter from a recorded start, so that
/// changes of the device's clock after <see cref="Init"/> do not move it.
/// </summary>
public static class MyDateTime
{
    /// <summary>Ticks of 1970-01-01 08:00:00.</summary>
    public const long Before1970Ticks = 621356256000000000;

    /// <summary>The local date and time recorded by <see cref="Init"/>.</summary>
    public static DateTime StartDateTime;

    /// <summary>The tick counter recorded by <see cref="Init"/>.</summary>
    public static int StartTickCount;

    /// <summary>Milliseconds since the system started; replaceable by tests.</summary>
    internal static Func<int> TickCounter = static () => Environment.TickCount;

    /// <summary>The local date and time now; replaceable by tests.</summary>
    internal static Func<DateTime> LocalNow = static () => DateTime.Now;

    public static void Init()
    {
        StartDateTime = LocalNow();
        StartTickCount = TickCounter();
    }

    /// <summary><see cref="StartDateTime"/> plus the milliseconds counted since <see cref="Init"/>.</summary>
    public static DateTime Now() => StartDateTime.AddMilliseconds(unchecked((uint)(TickCounter() - StartTickCount)));
}
