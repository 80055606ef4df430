using BenchmarkDotNet.Attributes;
using Tools.AStar;

namespace KnightLane.Benchmarks.World;

/// <summary>
/// A* as the movement code runs it (one finder per map reused by every request, closed cells reopened,
/// Manhattan, estimate 2, diagonals) over ten random 256 × 256 maps of 15–35 % blocked cells, and over two maps without a route:
/// an end walled in, and a wall between the ends. KNIGHTLANE_PATHSUITE_EXPORT names a folder for the maps;
/// KNIGHTLANE_PATHSUITE_SEED moves the maps to other seeds (the first map's seed, 1000 by default).
/// </summary>
[MemoryDiagnoser]
public class PathFinderSuiteBenchmarks
{
    private PathGrid map = null!;
    private PathFinderFast finder = null!;

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = "";

    public static IEnumerable<string> Cases => [.. Enumerable.Range(0, 10).Select(i => $"grid{i}"), "walled-in-end", "wall-between"];

    [GlobalSetup]
    public void Setup()
    {
        map = Case switch
        {
            "walled-in-end" => Grid(0).WithEndWalledIn(),
            "wall-between" => Grid(0).WithWallBetweenEnds(),
            _ => Grid(int.Parse(Case[4..], System.Globalization.CultureInfo.InvariantCulture)),
        };
        string export = Environment.GetEnvironmentVariable("KNIGHTLANE_PATHSUITE_EXPORT") ?? "";
        if (export.Length > 0)
        {
            Directory.CreateDirectory(export);
            map.Export(Path.Combine(export, Case + ".json"));
        }

        finder = map.NewFinder();
    }

    [Benchmark]
    public int FindPath() => finder.FindPath(map.Start, map.End)?.Count ?? -1;

    private static PathGrid Grid(int i) => PathGrid.Random(FirstSeed() + i, 0.15 + (i * 0.2 / 9));

    private static int FirstSeed()
    {
        string text = Environment.GetEnvironmentVariable("KNIGHTLANE_PATHSUITE_SEED") ?? "";
        return text.Length > 0 ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 1000;
    }
}
