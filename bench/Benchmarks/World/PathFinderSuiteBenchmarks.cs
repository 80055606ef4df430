using BenchmarkDotNet.Attributes;
using BrelGameEngine.Drawing;
using Tools.AStar;

namespace KnightLane.Benchmarks.World;

/// <summary>
/// A* as the movement code runs it (one finder per map reused by every request, closed cells reopened, Manhattan,
/// estimate 2, diagonals) over map families: mazes with corridors one and three cells wide, rooms and doors, an
/// open field, a snake of corridors, random maps of 256², 512² and 1024² cells with 15–35 % blocked, and two maps
/// without a route (an end walled in, a wall between the ends). KNIGHTLANE_PATHSUITE_EXPORT names a folder for the
/// maps; KNIGHTLANE_PATHSUITE_SEED moves the seeded maps to other seeds (1000 by default).
/// </summary>
[MemoryDiagnoser]
public class PathFinderSuiteBenchmarks
{
    private PathGrid map = null!;
    private PathFinderFast finder = null!;
    private Point edited;

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = "";

    public static IEnumerable<string> Cases =>
    [
        "maze1", "maze3", "rooms", "open", "snake",
        "r256-15", "r256-20", "r256-25", "r256-30", "r256-35",
        "r512-15", "r512-25", "r512-35", "r1024-15", "r1024-25", "r1024-35",
        "walled-in-end", "wall-between",
    ];

    [GlobalSetup]
    public void Setup()
    {
        map = Map(Case, FirstSeed());
        string export = Environment.GetEnvironmentVariable("KNIGHTLANE_PATHSUITE_EXPORT") ?? "";
        if (export.Length > 0)
        {
            Directory.CreateDirectory(export);
            map.Export(Path.Combine(export, Case + ".json"));
        }

        finder = map.NewFinder();
        edited = FarCorner();
    }

    /// <summary>The map of a case: its family, its size and density in the name ("r512-25": random, 512², 25 %).</summary>
    public static PathGrid Map(string name, int seed) => name switch
    {
        "maze1" => PathGrid.Maze(seed, 1),
        "maze3" => PathGrid.Maze(seed + 1, 3),
        "rooms" => PathGrid.Rooms(seed + 2),
        "open" => PathGrid.Open(),
        "snake" => PathGrid.Snake(),
        "walled-in-end" => PathGrid.Random(seed, 0.25).WithEndWalledIn(),
        "wall-between" => PathGrid.Random(seed, 0.25).WithWallBetweenEnds(),
        _ when name.StartsWith('r') => RandomMap(name, seed),
        _ => throw new ArgumentException($"no map family '{name}'", nameof(name)),
    };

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

    // A walkable cell in the corner farthest from both end points, where changing it rarely moves the route.
    private Point FarCorner()
    {
        int side = map.Side;
        int x0 = map.Start.x + map.End.x < side ? side - 1 : 0;
        int y0 = map.Start.y + map.End.y < side ? side - 1 : 0;
        for (int d = 0; d < side * side; d++)
        {
            int x = Math.Abs(x0 - (d % side)), y = Math.Abs(y0 - (d / side));
            if (map.Cells[x, y] == 1 && (x, y) != (map.Start.x, map.Start.y) && (x, y) != (map.End.x, map.End.y))
            {
                return new Point(x, y);
            }
        }

        throw new InvalidOperationException("no walkable cell to change");
    }

    private static PathGrid RandomMap(string name, int seed)
    {
        string[] parts = name[1..].Split('-');
        int side = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
        int percent = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        return PathGrid.Random(seed + side + percent, percent / 100.0, side);
    }

    private static int FirstSeed()
    {
        string text = Environment.GetEnvironmentVariable("KNIGHTLANE_PATHSUITE_SEED") ?? "";
        return text.Length > 0 ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 1000;
    }
}
