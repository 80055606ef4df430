using System.Diagnostics;
using KnightLane.Engine;

namespace BrelGameEngine.GameEngine.Logic;

/// <summary>Holds the clock the world model reads; the game installs its own, tests install a fake.</summary>
public static class WorldClock
{
    private static IWorldClock current = new EngineClock();

    /// <summary>The clock in use; never null.</summary>
    public static IWorldClock Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static long CorrectLocalTime() => current.CorrectLocalTime();

    public static long GameTime() => current.GameTime();

    /// <summary>
    /// Until the game installs its server-corrected clock: a monotonic stopwatch for the local clock (its users
    /// rely only on differences) and the current scene's game time for the game clock.
    /// </summary>
    private sealed class EngineClock : IWorldClock
    {
        private readonly Stopwatch watch = Stopwatch.StartNew();

        public long CorrectLocalTime() => watch.ElapsedMilliseconds;

        public long GameTime() => (long)((Scene.Current?.Time.Time ?? 0f) * 1000f);
    }
}
