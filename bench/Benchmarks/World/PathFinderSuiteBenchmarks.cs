using BenchmarkDotNet.Attributes;
using BrelGameEngine.Drawing;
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
    private Point edited;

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
        edited = FarCorner();
    }

    [Benchmark]
    public int FindPath() => finder.FindPath(map.Start, map.End)?.Count ?? -1;

    /// <summary>A search on a grid changed since the finder's last search (one cell far from the ends turns blocked or free), so nothing the finder learnt of the grid before can be used.</summary>
    [Benchmark]
    public int FindPathOnEditedGrid()
    {
        map.Cells[edited.x, edited.y] ^= 1;
        return finder.FindPath(map.Start, map.End)?.Count ?? -1;
    }

    /// <summary>A change of the grid followed by two searches: the first learns the changed grid, the second finds it learnt.</summary>
    [Benchmark]
    public int EditAndSearchTwice()
    {
        map.Cells[edited.x, edited.y] ^= 1;
        return (finder.FindPath(map.Start, map.End)?.Count ?? -1) + (finder.FindPath(map.Start, map.End)?.Count ?? -1);
    }

    /// <summary>A search by a finder made for it, so nothing of the grid is known before: the work matrix is new as well.</summary>
    [Benchmark]
    public int FindPathWithNewFinder() => map.NewFinder().FindPath(map.Start, map.End)?.Count ?? -1;

    // A walkable cell in the corner farthest from both end points, where blocking it rarely moves the route.
    private Point FarCorner()
    {
        int x0 = map.Start.x + map.End.x < PathGrid.Size ? PathGrid.Size - 1 : 0;
        int y0 = map.Start.y + map.End.y < PathGrid.Size ? PathGrid.Size - 1 : 0;
        for (int d = 0; d < PathGrid.Size; d++)
        {
            int x = Math.Abs(x0 - d), y = y0;
            if (map.Cells[x, y] == 1)
            {
                return new Point(x, y);
            }
        }

        throw new InvalidOperationException("no walkable cell on the corner's row");
    }

    private static PathGrid Grid(int i) => PathGrid.Random(FirstSeed() + i, 0.15 + (i * 0.2 / 9));

    private static int FirstSeed()
    {
        string text = Environment.GetEnvironmentVariable("KNIGHTLANE_PATHSUITE_SEED") ?? "";
        return text.Length > 0 ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 1000;
    }
}
