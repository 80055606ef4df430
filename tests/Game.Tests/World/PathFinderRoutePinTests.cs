using BrelGameEngine.Drawing;
using Tools.AStar;

namespace KnightLane.Game.Tests.World;

/// <summary>
/// Pins the finder's results node for node. Small routes worked out by hand from the search and straightening
/// rules anchor what is right; the hashed cases run seeded searches on seeded maps with one finder and hash every
/// returned node (cell, parent, F and G, in order; a missing route counts too), so that a change to any route,
/// tie or cost on large maps shows here as well.
/// </summary>
public class PathFinderRoutePinTests
{
    /// <summary>
    /// Routes with the movement code's settings, every node as "x,y&lt;parent x,parent y F/G". Grids are written top
    /// row first ('#' blocked, a digit the cost of entering, '.' cost 1).
    /// </summary>
    public static TheoryData<string, string[], int, int, int, int, string> HandWorkedRoutes => new()
    {
        {
            // From (0,0) the only move is diagonal: (1,1) with F 1 + 2 * 2 = 5 beats (1,0) and (0,1) at 7; from it
            // the end (2,2) gets F 2 and comes out next. The straight diagonal run loses its middle.
            "3x3 field, diagonal", ["########", "########", "########", "########", "########", "...#####", "...#####", "...#####"],
            0, 0, 2, 2, "0,0<0,0 2/0 2,2<1,1 2/2"
        },
        {
            // From (3,0) both (4,0) (F 4 + 2 * 4 = 12) and (4,1) (F 4 + 2 * 3 = 10) open: the search cuts the corner.
            // Runs lose their middles: (1,0), (2,0), (4,2), (4,3). No shortcut: (4,4) to (3,0) touches (3,1), (4,1)
            // to (0,0) touches (3,1) at x = 3, y = 1.125.
            "L corridor", ["########", "########", "########", "####.###", "####.###", "####.###", "####.###", ".....###"],
            0, 0, 4, 4, "0,0<0,0 2/0 3,0<2,0 13/3 4,1<3,0 10/4 4,4<4,3 7/7"
        },
        {
            // A one-cell corridor with a cell of cost 3: G sums the costs (1, 4, 5, 6, 7), F = G + 2 * the distance.
            "costly cell", ["########", "########", "########", "########", "########", "########", "########", "..3...##"],
            0, 0, 5, 0, "0,0<0,0 2/0 5,0<4,0 7/7"
        },
        {
            // The same corridor searched the other way round keeps the end's own parent and costs.
            "costly cell, back", ["########", "########", "########", "########", "########", "########", "########", "..3...##"],
            5, 0, 0, 0, "5,0<5,0 2/0 0,0<1,0 7/7"
        },
        {
            "blocked end", ["........", "........", "........", "........", "........", "........", "........", "...#...."],
            0, 0, 3, 0, "none"
        },
    };

    [Theory]
    [MemberData(nameof(HandWorkedRoutes))]
    public void Small_routes_are_the_ones_worked_out_by_hand(string because, string[] rows, int sx, int sy, int ex, int ey, string expected)
    {
        PathFinderFast finder = Finder(CostGrid(rows), "movement", new Random(0));
        string got = Nodes(finder.FindPath(new Point(sx, sy), new Point(ex, ey)));
        Assert.True(expected == got, $"{because}: got {got}");
    }

    /// <summary>Straightening of given routes (end first, as the search collects them), worked out by hand.</summary>
    public static TheoryData<string, string[], string, string> HandWorkedStraightening => new()
    {
        {
            // Reversed: W0 (0,0), W1 (1,1), W2 (0,2), W3 (3,0), W4 (5,3), W5 (7,2); no two steps alike. W5 sees
            // neither W0 ((2,1) on the line), W1 ((2,1) at x = 2) nor W2 (row 2 crosses (4,2)), but sees W3: W4
            // goes. The next far end is W2, not W3: W3 never looks back, so the W3-to-W0 line is not taken. W2 sees
            // W0 down column 0: W1 goes.
            "the node a shortcut reaches does not look back", ["........", "........", "........", "........", "........", "....#...", "..#.....", "........"],
            "7,2 5,3 3,0 0,2 1,1 0,0", "0,0 0,2 3,0 7,2"
        },
        {
            // (2,2) to (0,0) passes the corner (1,1), which touches the blocked (1,0); (2,2) to (0,1) is clear.
            "a line through a corner touches four cells", ["........", "........", "........", "........", "........", "........", "........", ".#......"],
            "2,2 1,2 0,1 0,0", "0,0 0,1 2,2"
        },
        {
            // (6,0) sees (2,0), (3,0) and (4,1), but not (0,0) past (1,0) nor (1,1) past (2,1): the earliest visible
            // node wins, and (1,1) has nothing before it to look back to but its neighbour.
            "the earliest visible node wins", ["........", "........", "........", "........", "........", "........", "..#.....", ".#......"],
            "6,0 5,1 4,1 3,0 2,0 1,1 0,0", "0,0 1,1 2,0 6,0"
        },
        {
            // Steps (1,0), (1,0), (0,1), (0,1), (1,1): the middles of the two runs go; (3,3) sees (0,0) on the open field.
            "runs, then one shortcut", ["........", "........", "........", "........", "........", "........", "........", "........"],
            "3,3 2,2 2,1 2,0 1,0 0,0", "0,0 3,3"
        },
    };

    [Theory]
    [MemberData(nameof(HandWorkedStraightening))]
    public void Straightening_follows_the_rule_worked_out_by_hand(string because, string[] rows, string endFirst, string expected)
    {
        var path = endFirst.Split(' ').Select(c => c.Split(',')).Select(c => new PathFinderNode { X = int.Parse(c[0], System.Globalization.CultureInfo.InvariantCulture), Y = int.Parse(c[1], System.Globalization.CultureInfo.InvariantCulture) }).ToList();
        List<PathFinderNode>? straightened = PathFinderFast.Floyd(path, CostGrid(rows));
        string got = straightened is null ? "none" : string.Join(" ", straightened.Select(n => $"{n.X},{n.Y}"));
        Assert.True(expected == got, $"{because}: got {got}");
    }

    [Theory]
    [InlineData("maze", 1, 31)]
    [InlineData("maze", 3, 32)]
    [InlineData("rooms", 0, 33)]
    [InlineData("random", 30, 34)]
    [InlineData("random", 12, 35)]
    public void Routes_are_the_searched_cells_straightened_by_the_rule(string family, int corridorOrPercent, int seed)
    {
        // Long routes (more than a hundred nodes after the runs are dropped) are straightened with the sweep.
        var random = new Random(seed);
        byte[,] grid = family switch
        {
            "maze" => Maze(random, 128, corridorOrPercent),
            "rooms" => Rooms(random, 128),
            _ => RandomGrid(random, 256, 256, corridorOrPercent / 100.0, costs: false),
        };
        PathFinderFast finder = Finder(grid, "movement", random);
        var searched = new List<PathFinderNode>();
        finder.DebugFoundPath = true;
        finder.PathFinderDebug += (_, _, x, y, type, _, _) => searched.Add(new PathFinderNode { X = x, Y = y });
        int routed = 0;
        for (int i = 0; i < 12; i++)
        {
            searched.Clear();
            Point start = Walkable(random, grid), end = Walkable(random, grid);
            List<PathFinderNode>? route = finder.FindPath(start, end);
            if (route is null)
            {
                continue;
            }

            routed++;
            string expected = string.Join(" ", ReferencePathFinder.Straightened(searched, grid).Select(n => $"{n.X},{n.Y}"));
            Assert.Equal(expected, string.Join(" ", route.Select(n => $"{n.X},{n.Y}")));
        }

        Assert.True(routed >= 6, $"only {routed} of 12 searches found a route");
    }

    [Theory]
    [InlineData(41, 0.2, false)]
    [InlineData(42, 0.35, false)]
    [InlineData(43, 0.2, true)]
    public void Long_given_routes_are_straightened_by_the_rule(int seed, double density, bool revisits)
    {
        // Random walks of a few hundred steps, some crossing themselves: far ends with many nodes before them.
        var random = new Random(seed);
        byte[,] grid = RandomGrid(random, 64, 64, density, costs: false);
        for (int round = 0; round < 6; round++)
        {
            var walk = new List<PathFinderNode>();
            var seen = new HashSet<(int, int)>();
            (int X, int Y) at = (random.Next(64), random.Next(64));
            for (int step = 0; step < 400 && walk.Count < 300; step++)
            {
                if (grid[at.X, at.Y] != 0 && (revisits || seen.Add(at)))
                {
                    walk.Add(new PathFinderNode { X = at.X, Y = at.Y });
                }

                at = (Math.Clamp(at.X + random.Next(-1, 2), 0, 63), Math.Clamp(at.Y + random.Next(-1, 2), 0, 63));
            }

            string expected = string.Join(" ", ReferencePathFinder.Straightened(walk, grid).Select(n => $"{n.X},{n.Y}"));
            string got = string.Join(" ", PathFinderFast.Floyd(walk, grid)!.Select(n => $"{n.X},{n.Y}"));
            Assert.Equal(expected, got);
        }
    }

    /// <summary>A maze of corridors <paramref name="corridor"/> cells wide between walls one cell thick, carved depth first.</summary>
    internal static byte[,] Maze(Random random, int size, int corridor)
    {
        var grid = new byte[size, size];
        int pitch = corridor + 1, rooms = (size - 1) / pitch;
        var seen = new bool[rooms, rooms];
        var stack = new Stack<(int X, int Y)>([(0, 0)]);
        seen[0, 0] = true;
        Carve(0, 0, 0, 0);
        (int, int)[] steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        while (stack.TryPeek(out var at))
        {
            var next = steps.Select(s => (X: at.X + s.Item1, Y: at.Y + s.Item2))
                .Where(n => n.X >= 0 && n.Y >= 0 && n.X < rooms && n.Y < rooms && !seen[n.X, n.Y]).ToList();
            if (next.Count == 0)
            {
                stack.Pop();
                continue;
            }

            var n = next[random.Next(next.Count)];
            seen[n.X, n.Y] = true;
            Carve(Math.Min(at.X, n.X), Math.Min(at.Y, n.Y), Math.Abs(n.X - at.X), Math.Abs(n.Y - at.Y));
            stack.Push(n);
        }

        return grid;

        // Frees the corridor square of a maze cell and, for a step, the wall towards its neighbour.
        void Carve(int mx, int my, int stepX, int stepY)
        {
            int x0 = 1 + (mx * pitch), y0 = 1 + (my * pitch);
            for (int x = x0; x < x0 + corridor + (stepX * pitch); x++)
            {
                for (int y = y0; y < y0 + corridor + (stepY * pitch); y++)
                {
                    grid[x, y] = 1;
                }
            }
        }
    }

    /// <summary>Rooms 15 cells square behind walls one cell thick, each wall with a door of two cells at a random place.</summary>
    internal static byte[,] Rooms(Random random, int size)
    {
        var grid = new byte[size, size];
        for (int x = 0; x < size; x++)
        {
            for (int y = 0; y < size; y++)
            {
                grid[x, y] = x % 16 == 0 || y % 16 == 0 ? (byte)0 : (byte)1;
            }
        }

        for (int a = 0; a < size; a += 16)
        {
            for (int b = 0; b < size; b += 16)
            {
                int door = b + 1 + random.Next(13);
                if (a > 0)
                {
                    grid[a, door] = grid[a, door + 1] = 1;
                    grid[door, a] = grid[door + 1, a] = 1;
                }
            }
        }

        return grid;
    }

    /// <summary>
    /// Columns are settings name, seed, width, height, share of blocked cells, number of searches
    /// and expected hash. The name also steers the grid: the prefix "costs" gives weighted cells,
    /// "movement-wall" adds a wall, and the ending "-gap" opens it.
    /// </summary>
    public static TheoryData<string, int, int, int, double, int, string> Cases => new()
    {
        // The movement code's settings on large maps of the benchmark's densities.
        { "movement", 11, 256, 256, 0.15, 25, "0c200eefee11d3ea" },
        { "movement", 12, 256, 256, 0.25, 25, "66490082e5bd6cae" },
        { "movement", 13, 256, 256, 0.35, 25, "9f2a510bbd20588e" },
        { "movement", 14, 256, 256, 0.42, 25, "f3b4b7b1ac3be647" },
        { "movement-wall", 15, 256, 256, 0.2, 12, "27d16783bebcc655" },
        { "movement-wall-gap", 16, 256, 256, 0.2, 12, "c9469055b54632b1" },
        { "movement-edited", 17, 128, 128, 0.5, 30, "b3dedd2db92478bd" },
        { "movement", 18, 128, 32, 0.25, 20, "9cbf2205f940b32a" },
        // Every other option of the finder.
        { "four", 21, 64, 64, 0.3, 20, "5ab4ef1e127160f4" },
        { "no-reopen", 22, 64, 64, 0.3, 20, "a33a5b786c02e4a6" },
        { "diagonal-shortcut", 23, 64, 64, 0.3, 20, "2589a7aaadf9b7dc" },
        { "euclidean-tie-breaker", 24, 64, 64, 0.3, 20, "654e5cf0e350d565" },
        { "heavy-punish-turns", 25, 64, 64, 0.3, 20, "21069d1dcdbe6aaf" },
        { "limit-40", 26, 64, 64, 0.25, 20, "8842f103c8760937" },
        { "costs-penalty", 27, 64, 64, 0.2, 20, "346bf2747a2c6d1d" },
        { "max-dxdy", 28, 64, 64, 0.3, 20, "490d59c03be3b881" },
        { "custom", 29, 64, 64, 0.3, 20, "ce4b1d8cd0322f53" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Routes_stay_node_for_node_as_pinned(string settings, int seed, int width, int height, double density, int searches, string expected)
    {
        var random = new Random(seed);
        byte[,] grid = RandomGrid(random, width, height, density, settings.StartsWith("costs", StringComparison.Ordinal));
        // Blocks the whole middle column, x 128 on a 256-wide map, so no route joins the two
        // halves unless "-gap" reopens one cell, here (128, 249).
        if (settings.StartsWith("movement-wall", StringComparison.Ordinal))
        {
            for (int y = 0; y < height; y++)
            {
                grid[width / 2, y] = 0;
            }

            if (settings.EndsWith("-gap", StringComparison.Ordinal))
            {
                grid[width / 2, height - 7] = 1;
            }
        }

        PathFinderFast finder = Finder(grid, settings, random);
        ulong hash = 14695981039346656037UL;
        for (int i = 0; i < searches; i++)
        {
            // Searches 0, 1, 3, 4 and so on redraw 40 cells first, while 2, 5 and 8 run on an
            // unchanged grid.
            if (settings == "movement-edited" && i % 3 != 2)
            {
                // Edits between searches on the same finder; every third search sees the grid of the one before.
                for (int k = 0; k < 40; k++)
                {
                    grid[random.Next(width), random.Next(height)] = random.NextDouble() < density ? (byte)0 : (byte)1;
                }
            }

            Point start = Walkable(random, grid), end = Walkable(random, grid);
            // True for i = 3, 10, 17 and 24. The start from Walkable is already drawn and is
            // thrown away; skipping that call would shift all later draws and change the hash.
            if (i % 7 == 3)
            {
                start = new Point(random.Next(width), random.Next(height)); // may be blocked
            }

            hash = Mix(hash, Route(finder.FindPath(start, end)));
        }

        // The x16 format pads with leading zeros, which the first case needs because its hash
        // starts with 0.
        Assert.Equal(expected, hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
    }

    private static PathFinderFast Finder(byte[,] grid, string settings, Random random)
    {
        var finder = new PathFinderFast(grid)
        {
            Formula = HeuristicFormula.Manhattan,
            Diagonals = true,
            ReopenCloseNodes = true,
            HeuristicEstimate = 2,
            SearchLimit = int.MaxValue,
        };
        // Names without a case, such as "movement", keep the base options above.
        switch (settings)
        {
            case "four":
                finder.Diagonals = false;
                break;
            case "no-reopen":
                finder.ReopenCloseNodes = false;
                finder.HeuristicEstimate = 1;
                break;
            case "diagonal-shortcut":
                finder.Formula = HeuristicFormula.DiagonalShortCut;
                break;
            case "euclidean-tie-breaker":
                finder.Formula = HeuristicFormula.Euclidean;
                finder.TieBreaker = true;
                finder.HeuristicEstimate = 3;
                break;
            case "heavy-punish-turns":
                finder.HeavyDiagonals = true;
                finder.PunishChangeDirection = true;
                break;
            case "limit-40":
                finder.SearchLimit = 40;
                break;
            case "costs-penalty":
                // These draws come after the grid's and before the first search's. The table has
                // the grid's shape and holds 0 to 5, filled column by column, while RandomGrid
                // goes row by row.
                int[,] punish = new int[grid.GetLength(0), grid.GetLength(1)];
                for (int x = 0; x < punish.GetLength(0); x++)
                {
                    for (int y = 0; y < punish.GetLength(1); y++)
                    {
                        punish[x, y] = random.Next(6);
                    }
                }

                finder.Punish = punish;
                finder.MaxNum = 4;
                finder.EnablePunish = true;
                finder.HeuristicEstimate = 1;
                break;
            case "max-dxdy":
                finder.Formula = HeuristicFormula.MaxDXDY;
                break;
            case "custom":
                finder.Formula = HeuristicFormula.Custom1;
                finder.HeavyDiagonals = true;
                break;
        }

        return finder;
    }

    private static string Nodes(List<PathFinderNode>? path) =>
        path is null ? "none" : string.Join(" ", path.Select(n => $"{n.X},{n.Y}<{n.PX},{n.PY} {n.F}/{n.G}"));

    /// <summary>A grid from rows written top row first: '#' blocked, a digit the cost of entering, anything else cost 1.</summary>
    private static byte[,] CostGrid(string[] rows)
    {
        int height = rows.Length, width = rows[0].Length;
        var grid = new byte[width, height];
        for (int row = 0; row < height; row++)
        {
            for (int x = 0; x < width; x++)
            {
                char c = rows[row][x];
                grid[x, height - 1 - row] = c == '#' ? (byte)0 : char.IsAsciiDigit(c) ? (byte)(c - '0') : (byte)1;
            }
        }

        return grid;
    }

    private static byte[,] RandomGrid(Random random, int width, int height, double density, bool costs)
    {
        var grid = new byte[width, height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // A blocked cell takes one draw; an open cell with costs takes two and gets 1 to
                // 5, as the upper bound is exclusive.
                grid[x, y] = random.NextDouble() < density ? (byte)0 : costs ? (byte)random.Next(1, 6) : (byte)1;
            }
        }

        return grid;
    }

    /// <summary>A random cell, walkable on all but about one draw in ten.</summary>
    private static Point Walkable(Random random, byte[,] grid)
    {
        int width = grid.GetLength(0), height = grid.GetLength(1);
        // Drawn once per call, not per try. When false, the loop ends only on a nonzero cell, so
        // the grid must have one.
        bool anyCell = random.Next(10) == 0;
        while (true)
        {
            var p = new Point(random.Next(width), random.Next(height));
            if (anyCell || grid[p.x, p.y] != 0)
            {
                return p;
            }
        }
    }

    private static IEnumerable<int> Route(List<PathFinderNode>? path)
    {
        if (path is null)
        {
            yield return -1;
            yield break;
        }

        // The count comes first, so an empty list (0) hashes differently from a missing route
        // (-1). H is hashed as well.
        yield return path.Count;
        foreach (PathFinderNode n in path)
        {
            yield return n.X;
            yield return n.Y;
            yield return n.PX;
            yield return n.PY;
            yield return n.F;
            yield return n.G;
            yield return n.H;
        }
    }

    /// <summary>FNV-1a over the values' bytes.</summary>
    private static ulong Mix(ulong hash, IEnumerable<int> values)
    {
        foreach (int v in values)
        {
            for (int shift = 0; shift < 32; shift += 8)
            {
                // Takes the lowest byte first, so -1 goes in as four 255 bytes. The product has to
                // wrap at 64 bits, which needs an unchecked context.
                hash = (hash ^ (byte)(v >> shift)) * 1099511628211UL;
            }
        }

        return hash;
    }
}
