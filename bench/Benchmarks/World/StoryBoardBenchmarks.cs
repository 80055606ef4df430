using System.Numerics;
using BenchmarkDotNet.Attributes;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using Tools.AStar;

namespace KnightLane.Benchmarks.World;

/// <summary>One frame of the storyboard pass with 1,000 registered boards walking long paths.</summary>
[MemoryDiagnoser]
public class StoryBoardBenchmarks
{
    private const int Boards = 1000;
    private readonly ManualClock clock = new();
    private readonly List<StoryBoard> fighterBoards = [];
    private readonly Scene scene = new();

    [GlobalSetup]
    public void Setup()
    {
        WorldClock.Current = clock;
        for (int i = 0; i < Boards; i++)
        {
            // One leg so long that no board arrives however many frames the benchmark runs.
            var path = new List<ANode> { new(10_000_000, (i % 50) + 1) };

            var board = new StoryBoard("unit" + i);
            board.Start(new BenchMover("unit" + i, i % 50), path, 100, 100, clock.Now, 0, 0);
            board.Binding();

            var fighter = scene.CreateObject("fighter" + i).AddComponent<Fighter>();
            fighter.Name = "fighter" + i;
            fighter.Transform.Position = new Vector3(0, 0, i % 50);
            var fighterBoard = new StoryBoard(fighter.Name);
            fighterBoard.Start(fighter, [new ANode(10_000_000, (i % 50) + 1)], 100, 100, clock.Now, 0, 0);
            fighterBoards.Add(fighterBoard);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        for (int i = 0; i < Boards; i++)
        {
            StoryBoard.RemoveStoryBoard("unit" + i);
        }
    }

    /// <summary>The registry pass over 1,000 boards moving light-weight units.</summary>
    [Benchmark]
    public void AdvanceOneFrame()
    {
        clock.Now += 33;
        StoryBoard.runStoryBoards(false);
    }

    /// <summary>1,000 boards moving real unit components (transform reads and writes included).</summary>
    [Benchmark]
    public void AdvanceOneFrameOfFighters()
    {
        clock.Now += 33;
        foreach (StoryBoard board in fighterBoards)
        {
            board.Run(clock.Now, false);
        }
    }
}
