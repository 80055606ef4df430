namespace BrelGameEngine.GameEngine.Network.Tools;

/// <summary>
/// A local wall clock that advances with the millisecond tick counter from a recorded start, so that
/// changes of the device's clock after <see cref="Init"/> do not move it. The record is the current scene's
/// (<see cref="LocalClockState"/>).
/// </summary>
public static class MyDateTime
{
    /// <summary>Ticks of 1970-01-01 08:00:00.</summary>
    public const long Before1970Ticks = 621356256000000000;

    /// <summary>The local date and time recorded by <see cref="Init"/>.</summary>
    public static DateTime StartDateTime
    {
        get => LocalClockState.Current.StartDateTime;
        set => LocalClockState.Writable.StartDateTime = value;
    }

    /// <summary>The tick counter recorded by <see cref="Init"/>.</summary>
    public static int StartTickCount
    {
        get => LocalClockState.Current.StartTickCount;
        set => LocalClockState.Writable.StartTickCount = value;
    }

    /// <summary>Milliseconds since the system started; replaceable by tests.</summary>
    internal static Func<int> TickCounter
    {
        get => LocalClockState.Current.TickCounter;
        set => LocalClockState.Writable.TickCounter = value;
    }

    /// <summary>The local date and time now; replaceable by tests.</summary>
    internal static Func<DateTime> LocalNow
    {
        get => LocalClockState.Current.LocalNow;
        set => LocalClockState.Writable.LocalNow = value;
    }

    public static void Init()
    {
        var state = LocalClockState.Writable;
        state.StartDateTime = state.LocalNow();
        state.StartTickCount = state.TickCounter();
    }

    /// <summary><see cref="StartDateTime"/> plus the milliseconds counted since <see cref="Init"/>.</summary>
    public static DateTime Now()
    {
        var state = LocalClockState.Current;
        return state.StartDateTime.AddMilliseconds(unchecked((uint)(state.TickCounter() - state.StartTickCount)));
    }
}
