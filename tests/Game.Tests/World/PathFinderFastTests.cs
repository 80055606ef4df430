/*
 * Checks the path finder on small drawn grids and on large random ones. Grid turns rows of text
 * into cells and Finder sets the options most tests share; FindPath searches and then straightens
 * the route, so the expected routes list only the corner nodes. Where no route is known
 * beforehand, Reachable gives the answer by a plain search of its own. One finder may be asked
 * repeatedly while its grid or options change, and several tests check that what it learnt earlier
 * never spoils a later answer.
 */
using BrelGameEngine.Drawing;
using Tools.AStar;

namespace KnightLane.Game.Tests.World;

public class PathFinderFastTests
{
    /// <summary>Builds a grid from rows written top row first ('.' walkable, '#' blocked); row i from the bottom is Y = i.</summary>
    internal static byte[,] Grid(params string[] rows)
    {
        int height = rows.Length, width = rows[0].Length;
        var grid = new byte[width, height];
        for (int row = 0; row < height; row++)
        {
            for (int x = 0; x < width; x++)
            {
                // The row index is turned round because the text starts at the top: of 8 rows, row
                // 7 becomes y = 0.
                grid[x, height - 1 - row] = rows[row][x] == '#' ? (byte)0 : (byte)1;
            }
        }

        return grid;
    }

    /// <summary>
    /// The finder works on the caller's array, so later edits of the grid reach it. Without a
    /// searchLimit argument the limit is out of reach and cannot cut a search short.
    /// </summary>
    private static PathFinderFast Finder(byte[,] grid, int searchLimit = int.MaxValue) => new(grid)
    {
        Formula = HeuristicFormula.Manhattan,
        Diagonals = true,
        ReopenCloseNodes = true,
        HeuristicEstimate = 2,
        SearchLimit = searchLimit,
    };

    [Theory]
    [InlineData(1, 0.25, true)]
    [InlineData(2, 0.45, true)]
    [InlineData(3, 0.55, true)]
    [InlineData(4, 0.45, false)]
    [InlineData(5, 0.60, false)]
    public void A_route_is_found_exactly_when_the_end_can_be_reached(int seed, double density, bool diagonals)
    {
        // The fixed seed gives the same grid and the same 60 pairs on each run, so a failure can
        // be repeated.
        var random = new Random(seed);
        var grid = new byte[64, 64];
        for (int x = 0; x < 64; x++)
        {
            for (int y = 0; y < 64; y++)
            {
                grid[x, y] = random.NextDouble() < density ? (byte)0 : (byte)1;
            }
        }

        var finder = Finder(grid);
        // Finder switches diagonals on, so the case's own value has to be set after it.
        finder.Diagonals = diagonals;
        for (int i = 0; i < 60; i++)
        {
            var start = new Point(random.Next(64), random.Next(64));
            var end = new Point(random.Next(64), random.Next(64));
            bool reachable = Reachable(grid, start, end, diagonals);
            // "is not null" binds tighter than "==", so this compares reachable with whether a
            // route was found. A blocked end is covered too, as the pairs are drawn without
            // looking at the cells.
            Assert.True(reachable == finder.FindPath(start, end) is not null, $"{start} -> {end}: reachable {reachable}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_across_a_large_map_is_found_whole_or_with_its_gap(bool gap)
    {
        var random = new Random(7);
        var grid = new byte[256, 256];
        for (int x = 0; x < 256; x++)
        {
            for (int y = 0; y < 256; y++)
            {
                // Column 128 becomes a solid wall. The seed is the same for both cases, so their
                // grids differ only in the gap cell (128, 200).
                grid[x, y] = x == 128 || random.NextDouble() < 0.2 ? (byte)0 : (byte)1;
            }
        }

        if (gap)
        {
            grid[128, 200] = 1;
        }

        var start = new Point(10, 10);
        var end = new Point(250, 20);
        // The random fill may have blocked either end, which would make the case pass without a
        // real search.
        grid[start.x, start.y] = grid[end.x, end.y] = 1;

        // The answer is worked out and not written down, because random blocks around the gap may
        // close it.
        Assert.Equal(Reachable(grid, start, end, true), Finder(grid).FindPath(start, end) is not null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_finder_follows_edits_of_its_grid(bool repeatOnOpenGrid)
    {
        // A wall at x = 4 with one gap; the gap cell (4, 4) is opened and closed between searches.
        byte[,] grid = Grid(
            "....#...",
            "....#...",
            "....#...",
            "........",
            "....#...",
            "....#...",
            "....#...",
            "....#...");
        var finder = Finder(grid);
        var start = new Point(0, 0);
        var end = new Point(7, 0);
        // The gap is closed before the first search, so the finder first learns a grid without a
        // route.
        grid[4, 4] = 0;
        for (int round = 0; round < 2; round++)
        {
            // The first search after an edit learns the grid anew; a repeat reuses what it learnt.
            Assert.Null(finder.FindPath(start, end));
            Assert.Null(finder.FindPath(start, end));
            grid[4, 4] = 1;
            Assert.NotNull(finder.FindPath(start, end));
            // The gap closes again after one search or after two, so the next search meets a
            // finder that has or has not already reused what it learnt on the open grid.
            if (repeatOnOpenGrid)
            {
                Assert.NotNull(finder.FindPath(start, end));
            }

            grid[4, 4] = 0;
        }
    }

    [Fact]
    public void One_finder_follows_a_change_of_its_moves_on_an_unchanged_grid()
    {
        // The wall of x = 3 and 4 has one way through: (3, 4) and then the diagonal step to (4, 5).
        byte[,] grid = Grid(
            "...##...",
            "...##...",
            "...#....",
            "....#...",
            "...##...",
            "...##...",
            "...##...",
            "...##...");
        var finder = Finder(grid);
        var start = new Point(0, 0);
        var end = new Point(7, 0);
        // The grid is never edited here. Only the setting changes, there and back, so an answer
        // learnt with one setting must not be reused with the other.
        foreach (bool diagonals in new[] { false, true, false })
        {
            finder.Diagonals = diagonals;
            for (int repeat = 0; repeat < 2; repeat++)
            {
                Assert.Equal(diagonals, finder.FindPath(start, end) is not null);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_detour_is_found_alike_after_edits_that_cut_and_reopen_it(bool freshFinderPerSearch)
    {
        // Walls at x = 4, 8, ..., 60 with one gap each, alternately at the top and the bottom: the only route winds
        // through every corridor, so a search closes far more than a thirty-second of the cells before it ends.
        var grid = new byte[64, 64];
        for (int x = 0; x < 64; x++)
        {
            for (int y = 0; y < 64; y++)
            {
                // The wall at x = 4 is open only at y = 63 and the wall at x = 8 only at y = 0,
                // and so on in turn.
                grid[x, y] = x % 4 == 0 && x > 0 && y != (x % 8 == 0 ? 0 : 63) ? (byte)0 : (byte)1;
            }
        }

        var start = new Point(0, 0);
        var end = new Point(63, 0);
        var reused = Finder(grid);
        // The searches are made either by one finder or by a new one each time, and both ways must
        // give the same answers.
        PathFinderFast Next() => freshFinderPerSearch ? Finder(grid) : reused;
        // Parents and costs are written as well as cells, so equal strings mean equal searches and
        // not just routes of the same shape.
        static string Nodes(List<PathFinderNode>? path) =>
            path is null ? "none" : string.Join(" ", path.Select(n => $"{n.X},{n.Y}<{n.PX},{n.PY} {n.F}/{n.G}"));

        PathFinderFast first = Next();
        int closed = 0;
        first.DebugProgress = true;
        // Closed cells can be counted only through the debug event, which needs DebugProgress to
        // be on. It is switched off after this search, so the later ones run without the observer.
        first.PathFinderDebug += (_, _, _, _, type, _, _) => closed += type == PathFinderNodeType.Close ? 1 : 0;
        string route = Nodes(first.FindPath(start, end));
        first.DebugProgress = false;
        Assert.NotEqual("none", route);
        // The bound is 64 * 64 / 32 = 128 cells. It guards the test itself: a shorter search would
        // not reach the case meant here.
        Assert.True(closed > 64 * 64 / 32, $"the detour closed only {closed} cells");

        Assert.Equal(route, Nodes(Next().FindPath(start, end)));
        grid[32, 0] = 0; // closes a gap in the middle
        Assert.Null(Next().FindPath(start, end));
        // The second search finds the grid unchanged, so it may use what the first one learnt and
        // must still give no route.
        Assert.Null(Next().FindPath(start, end));
        grid[32, 0] = 1;
        Assert.Equal(route, Nodes(Next().FindPath(start, end)));
        Assert.Equal(route, Nodes(Next().FindPath(start, end)));
    }

    /// <summary>Plain breadth-first reachability with the finder's moves: onto walkable cells only, the start whatever it holds.</summary>
    private static bool Reachable(byte[,] grid, Point start, Point end, bool diagonals)
    {
        // Equal ends count as reached before any cell is read, even when the cell is blocked.
        if (start.Equals(end))
        {
            return true;
        }

        int w = grid.GetLength(0), h = grid.GetLength(1);
        var seen = new bool[w, h];
        var queue = new Queue<(int X, int Y)>([(start.x, start.y)]);
        // The start is marked as seen at once, so its own value is never tested.
        seen[start.x, start.y] = true;
        (int, int)[] moves = diagonals
            ? [(0, -1), (1, 0), (0, 1), (-1, 0), (1, -1), (1, 1), (-1, 1), (-1, -1)]
            : [(0, -1), (1, 0), (0, 1), (-1, 0)];
        while (queue.TryDequeue(out var c))
        {
            foreach (var (dx, dy) in moves)
            {
                int nx = c.X + dx, ny = c.Y + dy;
                // The bounds come first, as reading the arrays outside them would raise. The
                // walkable test comes before the comparison with the end, so a blocked end is
                // never reached.
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || seen[nx, ny] || grid[nx, ny] == 0)
                {
                    continue;
                }

                if (nx == end.x && ny == end.y)
                {
                    return true;
                }

                seen[nx, ny] = true;
                queue.Enqueue((nx, ny));
            }
        }

        return false;
    }

    private static string Route(List<PathFinderNode>? path) =>
        path is null ? "none" : string.Join(" ", path.Select(n => $"{n.X},{n.Y}"));

    /// <summary>
    /// Each case holds a name, the rows from the top, start x and y, end x and y, and the expected
    /// route. In the L corridor the walk turns at (4, 0), but a diagonal step from (3, 0) to (4, 1)
    /// cuts that corner, which gives "0,0 3,0 4,1 4,4". Nodes in the middle of a straight run are
    /// dropped, so the 3x3 diagonal keeps only its ends. In the case outside the grid, x = 8 is the
    /// first column past the edge.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, int, string> Routes => new()
    {
        {
            "start equals end", ["........", "........", "........", "........", "........", "........", "........", "........"],
            3, 3, 3, 3, "3,3"
        },
        {
            "3x3 diagonal loses its middle", ["########", "########", "########", "########", "########", "...#####", "...#####", "...#####"],
            0, 0, 2, 2, "0,0 2,2"
        },
        {
            "L corridor cuts the corner", ["########", "########", "########", "####.###", "####.###", "####.###", "####.###", ".....###"],
            0, 0, 4, 4, "0,0 3,0 4,1 4,4"
        },
        {
            "diagonal step ignores its corners", ["########", "########", "########", "########", "########", "########", "#.######", ".#######"],
            0, 0, 1, 1, "0,0 1,1"
        },
        {
            "blocked end", ["........", "........", "........", "........", "........", "........", "........", "...#...."],
            0, 0, 3, 0, "none"
        },
        {
            "walled-off end", ["........", "........", "........", "........", "........", "###.....", "..#.....", "..#....."],
            0, 0, 7, 7, "none"
        },
        {
            "end outside the grid", ["........", "........", "........", "........", "........", "........", "........", "........"],
            0, 0, 8, 0, "none"
        },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Finds_and_straightens_routes(string because, string[] rows, int sx, int sy, int ex, int ey, string expected)
    {
        List<PathFinderNode>? path = Finder(Grid(rows)).FindPath(new Point(sx, sy), new Point(ex, ey));
        Assert.True(expected == Route(path), $"{because}: got {Route(path)}");
    }

    [Fact]
    public void Around_walls_every_leg_of_the_route_stays_on_walkable_cells()
    {
        // The lower wall at y = 2 is open only at x = 6 and 7, the upper one at y = 5 only at x =
        // 0 and 1. The route has to cross the grid and come back, so a straightening that went too
        // far would cut a wall.
        byte[,] grid = Grid(
            "........",
            "........",
            "..######",
            "........",
            "........",
            "######..",
            "........",
            "........");
        List<PathFinderNode>? path = Finder(grid).FindPath(new Point(0, 0), new Point(0, 7));
        Assert.NotNull(path);
        Assert.Equal((0, 0), (path[0].X, path[0].Y));
        Assert.Equal((0, 7), (path[^1].X, path[^1].Y));
        for (int i = 1; i < path.Count; i++)
        {
            Assert.True(LegAvoidsWalls(grid, path[i - 1], path[i]), $"leg {i} of {Route(path)} crosses a wall");
        }
    }

    /// <summary>A leg is either a clear line of sight or a straight eight-direction run over walkable cells.</summary>
    private static bool LegAvoidsWalls(byte[,] grid, PathFinderNode from, PathFinderNode to)
    {
        // The finder may step diagonally between two blocked corners, which a line of sight may
        // refuse. Such a leg is therefore checked cell by cell below.
        if (!PathFinderFast.hasBarrier(grid, from.X, from.Y, to.X, to.Y))
        {
            return true;
        }

        int dx = to.X - from.X, dy = to.Y - from.Y;
        // A leg that is neither level, upright nor at 45 degrees cannot be followed cell by cell,
        // so without a clear line of sight it counts as crossing a wall.
        if (dx != 0 && dy != 0 && Math.Abs(dx) != Math.Abs(dy))
        {
            return false;
        }

        // The longer side is the number of steps, and both end cells are checked. From (2, 5) to
        // (5, 2) there are 3 steps over (2, 5), (3, 4), (4, 3) and (5, 2).
        int steps = Math.Max(Math.Abs(dx), Math.Abs(dy));
        for (int k = 0; k <= steps; k++)
        {
            if (grid[from.X + (Math.Sign(dx) * k), from.Y + (Math.Sign(dy) * k)] == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Expanding the start opens its eight neighbours, so (1, 0) and (1, 1) can still be reached.
    /// (2, 0) would need a second expansion, which the limit of 0 forbids.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "0,0 1,0")]
    [InlineData(1, 1, "0,0 1,1")]
    [InlineData(2, 0, "none")]
    public void Search_limit_zero_expands_only_the_start(int ex, int ey, string expected)
    {
        var finder = Finder(Grid("........", "........", "........", "........", "........", "........", "........", "........"), searchLimit: 0);
        finder.Formula = HeuristicFormula.Manhattan;
        Assert.Equal(expected, Route(finder.FindPath(new Point(0, 0), new Point(ex, ey))));
        // Stopped is true after a search that found its end as well as after one that hit the
        // limit.
        Assert.True(finder.Stopped);
    }

    /// <summary>
    /// One good side is not enough, as 6 by 8 shows, and a side of 0 is refused as well.
    /// </summary>
    [Theory]
    [InlineData(200, 50)]
    [InlineData(6, 8)]
    [InlineData(8, 0)]
    public void Grid_sides_must_be_powers_of_two(int x, int y)
    {
        var e = Assert.Throws<ArgumentException>(() => new PathFinderFast(new byte[x, y]));
        Assert.StartsWith("Invalid Grid, size in X and Y must be power of 2", e.Message);
    }

    [Fact]
    public void Missing_grid_is_rejected()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new PathFinderFast(null!));
        Assert.StartsWith("Grid cannot be null", e.Message);
    }

    [Fact]
    public void Each_finder_has_a_work_matrix_of_its_own_grid()
    {
        var large = new PathFinderFast(new byte[256, 256]);
        var small = new PathFinderFast(new byte[64, 64]);
        Assert.True(large.WorkMatrixLength >= 256 * 256);
        // The small finder is made after the large one and must still get a matrix of its own
        // size, 64 * 64 entries, not the larger one.
        Assert.Equal(64 * 64, small.WorkMatrixLength);
    }

    [Fact]
    public void Finder_made_before_the_matrix_grew_still_finds_routes()
    {
        byte[,] small = Grid("........", "........", "........", "........", "........", "........", "........", "..#.....");
        PathFinderFast early = Finder(small);
        // The larger finder is made between the building of the first one and its search. The
        // first must go on with a matrix that fits its own 8 by 8 grid.
        _ = new PathFinderFast(new byte[512, 512]);
        // (2, 0) is blocked, so the route rises to (2, 1) and comes down again to (4, 0).
        Assert.Equal("0,0 1,0 2,1 4,0", Route(early.FindPath(new Point(0, 0), new Point(4, 0))));
    }

    [Fact]
    public void Non_square_grid_keeps_cells_apart()
    {
        // 16 wide, 4 high: a row stride of 4 would make the cells (4, 0) and (0, 1) share one entry.
        var grid = new byte[16, 4];
        for (int x = 0; x < 16; x++)
        {
            grid[x, 0] = 1;
        }

        List<PathFinderNode>? path = Finder(grid).FindPath(new Point(0, 0), new Point(15, 0));
        Assert.Equal("0,0 15,0", Route(path));
    }

    [Fact]
    public void Returned_route_survives_the_next_search()
    {
        PathFinderFast finder = Finder(Grid("........", "........", "........", "........", "........", "........", "........", ".#......"));
        List<PathFinderNode>? first = finder.FindPath(new Point(0, 0), new Point(2, 0));
        string before = Route(first);
        // The second search uses the same finder on other cells. If the returned list were one the
        // finder goes on filling, the text built from it afterwards would change.
        _ = finder.FindPath(new Point(7, 7), new Point(0, 7));
        Assert.Equal(before, Route(first));
    }

    [Fact]
    public void Cell_costs_make_the_search_detour_around_expensive_cells()
    {
        byte[,] grid = Grid("........", "........", "........", "........", "........", "........", "........", "........");
        for (int y = 0; y < 7; y++)
        {
            // The costly column leaves out y = 7, so a cheap way round remains at the top.
            grid[3, y] = 200;
        }

        var finder = Finder(grid);
        // The weight of the estimate goes down from 2 to 1, so that the costs of the cells weigh
        // more against the pull toward the end.
        finder.HeuristicEstimate = 1;
        List<PathFinderNode>? path = finder.FindPath(new Point(0, 0), new Point(6, 0));
        Assert.NotNull(path);

        // The smoother only sees blocked cells, so the straightened route may run through the wall of costs;
        // the cost of the searched route shows the detour.
        Assert.InRange(path[^1].G, 6, 199);
    }

    [Fact]
    public void Stop_request_from_the_debug_observer_ends_the_search()
    {
        PathFinderFast finder = Finder(Grid("........", "........", "........", "........", "........", "........", "........", "........"));
        finder.DebugProgress = true;
        var reported = new List<PathFinderNodeType>();
        finder.PathFinderDebug += (_, _, _, _, type, _, _) =>
        {
            reported.Add(type);
            if (type == PathFinderNodeType.Current)
            {
                // The stop is asked for while the first node is being worked on, before the end
                // can be reached, so the search gives null.
                finder.FindPathStop();
            }
        };
        Assert.Null(finder.FindPath(new Point(0, 0), new Point(7, 7)));
        // Only the first three reports and their order are fixed; whatever follows them is left
        // open.
        Assert.Equal([PathFinderNodeType.Start, PathFinderNodeType.End, PathFinderNodeType.Current], reported.Take(3));
    }

    /// <summary>
    /// A whole number lies on the border of two cells, so x = 2 touches columns 1 and 2, while x =
    /// 2.5 lies inside column 2 alone. A corner such as (2, 3) therefore touches four cells, listed
    /// with x changing first.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, "1,2 2,2 1,3 2,3")]
    [InlineData(2f, 3.5f, "1,3 2,3")]
    [InlineData(2.5f, 3f, "2,2 2,3")]
    [InlineData(2.5f, 3.5f, "2,3")]
    public void Nodes_under_a_point_cover_the_cells_it_touches(float x, float y, string expected)
    {
        Assert.Equal(expected, string.Join(" ", PathFinderFast.getNodesUnderPoint(x, y).Select(n => $"{n.x},{n.y}")));
    }

    /// <summary>
    /// (2, 0) and (4, 0) are blocked. The line along y = 1 passes above both and is clear, while
    /// the slanted one from (0, 1) to (3, 0) runs through (2, 0). A line of no length on a walkable
    /// cell is clear.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, false)]
    [InlineData(0, 0, 4, 0, true)]
    [InlineData(0, 1, 7, 1, false)]
    [InlineData(0, 1, 3, 0, true)]
    public void Line_of_sight_sees_blocked_cells_on_the_segment(int sx, int sy, int ex, int ey, bool barrier)
    {
        byte[,] grid = Grid("........", "........", "........", "........", "........", "........", "........", "..#.#...");
        Assert.Equal(barrier, PathFinderFast.hasBarrier(grid, sx, sy, ex, ey));
    }

    [Fact]
    public void Smoother_of_an_empty_list_gives_nothing()
    {
        Assert.Null(PathFinderFast.Floyd([], new byte[1, 1]));
        Assert.Null(PathFinderFast.Floyd(null, new byte[1, 1]));
    }

    [Theory]
    [InlineData(HeuristicFormula.Manhattan, false, false, false)]
    [InlineData(HeuristicFormula.MaxDXDY, false, false, false)]
    [InlineData(HeuristicFormula.DiagonalShortCut, true, false, false)]
    [InlineData(HeuristicFormula.Euclidean, false, true, false)]
    [InlineData(HeuristicFormula.EuclideanNoSQR, false, false, true)]
    [InlineData(HeuristicFormula.Custom1, true, true, true)]
    public void Every_option_set_finds_a_route_through_the_corridor(HeuristicFormula formula, bool heavyDiagonals, bool tieBreaker, bool punishTurns)
    {
        byte[,] grid = Grid("########", "########", "########", "####.###", "####.###", "####.###", "####.###", ".....###");
        // The corridor allows only one way round its corner, so each formula and option must come
        // through it. Only the ends are compared, since the options may change which nodes are
        // kept.
        var finder = new PathFinderFast(grid)
        {
            Formula = formula,
            HeavyDiagonals = heavyDiagonals,
            TieBreaker = tieBreaker,
            PunishChangeDirection = punishTurns,
            SearchLimit = int.MaxValue,
        };
        List<PathFinderNode>? path = finder.FindPath(new Point(0, 0), new Point(4, 4));
        Assert.NotNull(path);
        Assert.Equal((0, 0), (path[0].X, path[0].Y));
        Assert.Equal((4, 4), (path[^1].X, path[^1].Y));
    }

    [Fact]
    public void Four_neighbours_cannot_cut_a_corner()
    {
        byte[,] grid = Grid("########", "########", "########", "########", "########", "########", "#.######", ".#######");
        var finder = new PathFinderFast(grid) { Diagonals = false };
        // The two walkable cells touch only at a corner. With diagonals the same layout gives the
        // route "0,0 1,1", so the missing route comes from the setting alone.
        Assert.Null(finder.FindPath(new Point(0, 0), new Point(1, 1)));
    }

    [Fact]
    public void Heavy_diagonals_cost_more_than_straight_steps()
    {
        byte[,] open = Grid("........", "........", "........", "........", "........", "........", "........", "........");
        var light = new PathFinderFast(open) { SearchLimit = int.MaxValue };
        int lightCost = light.FindPath(new Point(0, 0), new Point(3, 3))![^1].G;
        var heavy = new PathFinderFast(open) { HeavyDiagonals = true, SearchLimit = int.MaxValue };
        int heavyCost = heavy.FindPath(new Point(0, 0), new Point(3, 3))![^1].G;
        // Three diagonal steps over cells of cost 1 add up to 3. For heavy diagonals only a higher
        // cost is asked for, not an exact one.
        Assert.Equal(3, lightCost);
        Assert.True(heavyCost > lightCost);
    }

    [Fact]
    public void Cell_penalty_is_the_base_minus_the_capped_punish_value()
    {
        var finder = new PathFinderFast(new byte[8, 8]) { MaxNum = 10, Punish = new int[8, 8] };
        finder.Punish[2, 3] = 7;
        // The entry of 7 has no effect until EnablePunish is set; until then the penalty is 0.
        Assert.Equal(0, finder.GetPunishNum(2, 3));
        finder.EnablePunish = true;
        // Out of the base of 10 the entry of 7 takes only 3, which leaves 7. An entry of 0 takes
        // nothing, so (0, 0) keeps the full 10.
        Assert.Equal(7, finder.GetPunishNum(2, 3));
        Assert.Equal(10, finder.GetPunishNum(0, 0));
    }
}
