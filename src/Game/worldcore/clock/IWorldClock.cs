namespace BrelGameEngine.GameEngine.Logic;

/// <summary>The two clocks the world model reads, in milliseconds.</summary>
public interface IWorldClock
{
    /// <summary>The server-corrected local clock; only differences between readings matter.</summary>
    long CorrectLocalTime();

    /// <summary>Game time since start; stands still while the time scale is 0.</summary>
    long GameTime();
}
