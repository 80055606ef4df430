using BenchmarkDotNet.Attributes;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Backends;
using KnightLane.Engine.Logging;
using KnightLane.Scale;

namespace KnightLane.Benchmarks.World;

/// <summary>
/// One completed move in the demo scaled to 2,000 marching units (as many live storyboards): the board reports its
/// end, the unit's script turns it round and its next move is planned, started and registered. With the lane's
/// blocks every route the probe finds blocked is searched (the A* is part of the figure); without them every
/// route is a straight line, so the figure is the completion apart from the path search.
/// </summary>
[MemoryDiagnoser]
public class MoveCompletionBenchmarks
{
    private const int Units = 2000;
    private readonly List<Fighter> units = [];
    private string work = "";
    private Scene game = null!;
    private HeadlessBackend backend = null!;
    private int next;

    [Params(false, true)]
    public bool Obstacles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        work = Path.Combine(Path.GetTempPath(), $"knightlane-completion-{Environment.ProcessId}");
        string content = Path.Combine(work, "content");
        ScaledDemo.Write(Path.Combine(AppContext.BaseDirectory, "Content"), content, Units, "demo", Obstacles);
        string data = Path.Combine(work, "data");
        Log.Configure(console: false, filePath: Path.Combine(data, "logs", "knightlane.log"));
        game = GameBootstrap.CreateScene(content, data);
        backend = new HeadlessBackend(1f / game.Time.TargetFrameRate);
        game.Services.Backend = backend;
        game.ScreenSize = new System.Numerics.Vector2(1280, 720);
        GameBootstrap.LoadScene(game, "demo");
        // A second of play: every unit has started and is on its way.
        new FrameRunner(game, backend).Run(30);
        units.AddRange(game.Objects.Select(o => o.GetComponent<Fighter>()).OfType<Fighter>().Where(f => StoryBoard.ContainStoryBoard(f.Name)));
        Console.WriteLine($"// {units.Count} units with a live storyboard, {StoryBoardRegistry.Current.Count} boards");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {StoryBoardRegistry.Current.Count} live boards at the end");
        GameBootstrap.Release(game);
        backend.Dispose();
        Log.Shutdown();
        Directory.Delete(work, recursive: true);
    }

    /// <summary>The next unit in turn that has a move under way completes it (it stands where it is).</summary>
    [Benchmark]
    public bool CompleteOneMove()
    {
        for (int tries = 0; tries < units.Count; tries++)
        {
            Fighter unit = units[next];
            next = next + 1 == units.Count ? 0 : next + 1;
            if (StoryBoard.FindStoryBoard(unit.Name) is { } board)
            {
                board.IsStopped = true;
                board.Run(WorldClock.CorrectLocalTime(), false);
                return true;
            }
        }
        return false;
    }
}
