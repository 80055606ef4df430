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

    /// <summary>The game's clocks: the server-corrected local clock and the scene's game time.</summary>
    private sealed class EngineClock : IWorldClock
    {
        public long CorrectLocalTime() => BrelGameEngine.GameEngine.Network.Tools.TimeManager.GetCorrectLocalTime();

        public long GameTime() => ToolManager.UnixMSecondsNow();
    }
}
