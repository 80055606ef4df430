using BenchmarkDotNet.Attributes;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using Tools.AStar;

namespace KnightLane.Benchmarks.World;

/// <summary>
/// A unit's move replaced in a registry of 2,000 and of 8,000 boards, as each completion does (the old board taken
/// out, a new one bound under the name), with and without the frame pass that follows a burst of replacements.
/// </summary>
[MemoryDiagnoser]
public class StoryBoardRegistryBenchmarks
{
    private const int Burst = 10;
    private readonly StoryBoardRegistry registry = new();
    private readonly ManualClock clock = new();
    private readonly Scene scene = new(); // the clock is set on the current scene
    private StoryBoard[] boards = [];
    private StoryBoard[] spares = [];
    private int next;

    [Params(2000, 8000)]
    public int Boards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Scene.Current = scene;
        WorldClock.Current = clock;
        boards = new StoryBoard[Boards];
        spares = new StoryBoard[Boards];
        for (int i = 0; i < Boards; i++)
        {
            boards[i] = Started("unit" + i, i);
            spares[i] = Started("unit" + i, i);
            registry.Bind(boards[i]);
        }
    }

    /// <summary>One board out and its successor in, every call another unit's.</summary>
    [Benchmark]
    public int ReplaceOneBoard()
    {
        Replace();
        return registry.Count;
    }

    /// <summary>A burst of ten replacements and then the frame pass over every board.</summary>
    [Benchmark]
    public int ReplaceTenThenPass()
    {
        for (int i = 0; i < Burst; i++)
        {
            Replace();
        }
        clock.Now += 33;
        registry.RunAll(clock.Now, false);
        return registry.Count;
    }

    // A board on one leg so long that it never arrives, however many passes the benchmark runs.
    private StoryBoard Started(string name, int row)
    {
        var board = new StoryBoard(name);
        board.Start(new BenchMover(name, row % 50), [new ANode(10_000_000, (row % 50) + 1)], 100, 100, clock.Now, 0, 0);
        return board;
    }

    private void Replace()
    {
        // The two boards of each unit take turns, so nothing is allocated in the measured calls.
        int unit = next;
        next = next + 1 == Boards ? 0 : next + 1;
        StoryBoard old = registry.Find(boards[unit].Name) ?? throw new InvalidOperationException("unit without a board");
        StoryBoard successor = ReferenceEquals(old, boards[unit]) ? spares[unit] : boards[unit];
        registry.Unbind(old);
        registry.Bind(successor);
    }
}
