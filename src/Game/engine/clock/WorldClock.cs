using System.Diagnostics;

namespace BrelGameEngine.GameEngine.Logic;

/// <summary>Holds the clock the world model reads; the game installs its own, tests install a fake.</summary>
public static class WorldClock
{
    private static IWorldClock current = new StopwatchClock();

    /// <summary>The clock in use; never null.</summary>
    public static IWorldClock Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static long CorrectLocalTime() => current.CorrectLocalTime();

    public static long GameTime() => current.GameTime();

    /// <summary>Fallback before the game installs its clocks: both read one monotonic stopwatch.</summary>
    private sealed class StopwatchClock : IWorldClock
    {
        private readonly Stopwatch watch = Stopwatch.StartNew();

        public long CorrectLocalTime() => watch.ElapsedMilliseconds;

        public long GameTime() => watch.ElapsedMilliseconds;
    }
}
