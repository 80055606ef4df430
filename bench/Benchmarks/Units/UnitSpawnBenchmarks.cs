using BenchmarkDotNet.Attributes;
using KnightLane.Engine;
using KnightLane.Engine.Logging;

namespace KnightLane.Benchmarks.Units;

/// <summary>
/// A wave of the battle's units entering a scene: 60 copies of the six unit templates (ten of each) made and
/// woken, their records, agents, bodies, renderers and scripts set up, as the battle's spawner makes them. The
/// figure is per unit; the copies are taken away between iterations.
/// </summary>
[MemoryDiagnoser]
public class UnitSpawnBenchmarks
{
    private const int PerKind = 10;
    private static readonly string[] Templates = ["Archers", "Archmage", "Giant", "PowerGiant", "Guardian", "Servants"];
    private readonly List<SceneObject> made = [];
    private string data = "";
    private Scene game = null!;

    [GlobalSetup]
    public void Setup()
    {
        data = Directory.CreateTempSubdirectory("kl-bench-spawn").FullName;
        Log.Configure(console: false, filePath: Path.Combine(data, "logs", "knightlane.log"));
        game = GameBootstrap.CreateScene(Path.Combine(AppContext.BaseDirectory, "Content"), data);
        // The first copy of each kind loads its template and its scripts' modules.
        SpawnWave();
        TakeAway();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameBootstrap.Release(game);
        Log.Shutdown();
        Directory.Delete(data, recursive: true);
    }

    [IterationCleanup]
    public void TakeAway()
    {
        foreach (var unit in made)
        {
            game.Destroy(unit);
        }
        made.Clear();
        game.Tick(0);
    }

    [Benchmark(OperationsPerInvoke = PerKind * 6)]
    public int SpawnWave()
    {
        foreach (string kind in Templates)
        {
            for (int i = 0; i < PerKind; i++)
            {
                made.Add(UnitTemplates.Instantiate(game, "battle/units/" + kind));
            }
        }
        return made.Count;
    }
}
