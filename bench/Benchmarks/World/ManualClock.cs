using BrelGameEngine.GameEngine.Logic;

namespace KnightLane.Benchmarks.World;

/// <summary>A world clock that stands still until a benchmark moves it.</summary>
internal sealed class ManualClock : IWorldClock
{
    public long Now { get; set; }

    public long CorrectLocalTime() => Now;

    public long GameTime() => Now;
}
