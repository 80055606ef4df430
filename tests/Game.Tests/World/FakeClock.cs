using BrelGameEngine.GameEngine.Logic;

namespace KnightLane.Game.Tests.World;

/// <summary>A clock the test moves by hand.</summary>
internal sealed class FakeClock : IWorldClock
{
    public long LocalTime { get; set; }

    public long Game { get; set; }

    public long CorrectLocalTime() => LocalTime;

    public long GameTime() => Game;

    /// <summary>Advances both clocks, as a running game does.</summary>
    public void Advance(long ms)
    {
        LocalTime += ms;
        Game += ms;
    }
}
