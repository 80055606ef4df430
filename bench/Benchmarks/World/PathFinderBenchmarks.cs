/*
 * Times one route search; Setup builds the fixed-seed map and a single finder that every measured
 * call reuses.
 */
using BenchmarkDotNet.Attributes;
using Tools.AStar;

namespace KnightLane.Benchmarks.World;

/// <summary>One A* search with smoothing on the 256 × 256 map, 25 % blocked, diagonals, Manhattan, estimate 2.</summary>
[MemoryDiagnoser]
public class PathFinderBenchmarks
{
    private PathGrid map = null!;
    private PathFinderFast finder = null!;

    [GlobalSetup]
    public void Setup()
    {
        map = PathGrid.Create();
        string export = Environment.GetEnvironmentVariable("KNIGHTLANE_PATHGRID_EXPORT") ?? "";
        if (export.Length > 0)
        {
            map.Export(export);
        }

        finder = map.NewFinder();
    }

    /// <summary>
    /// The result can be dereferenced because PathGrid.Create throws when no route joins the end
    /// points.
    /// </summary>
    [Benchmark]
    public int FindPath() => finder.FindPath(map.Start, map.End)!.Count;
}
