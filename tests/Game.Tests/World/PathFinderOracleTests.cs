/*
 * Checks the fast route search and the line-of-sight helpers by running them beside
 * ReferencePathFinder and demanding equal answers. Two tests search for routes: each builds a
 * grid, draws start and end cells, turns both results into text and compares the strings. The
 * third skips searching and compares barrier answers for random segments. Within a test one seeded
 * Random feeds the grid and the later draws in sequence, so an added or removed draw changes every
 * case after it. Minimum counts at the end of two tests keep them from passing on trivial input.
 */
using BrelGameEngine.Drawing;
using Tools.AStar;

namespace KnightLane.Game.Tests.World;

/// <summary>
/// The finder's routes, node for node with costs and parents, against <see cref="ReferencePathFinder"/> on seeded
/// maps of every family the movement code meets, one finder reused for all searches of a map (as the movement code
/// does), with edits of the grid between some searches.
/// </summary>
public class PathFinderOracleTests
{
    [Theory]
    [InlineData("maze1", 128, 51)]
    [InlineData("maze1", 256, 52)]
    [InlineData("maze3", 256, 53)]
    [InlineData("rooms", 256, 54)]
    [InlineData("snake", 128, 55)]
    [InlineData("open", 128, 56)]
    [InlineData("random10", 256, 57)]
    [InlineData("random20", 256, 58)]
    [InlineData("random30", 256, 59)]
    [InlineData("random40", 128, 60)]
    [InlineData("random25", 512, 61)]
    public void Routes_match_the_plain_rules_on_every_family(string family, int side, int seed)
    {
        var random = new Random(seed);
        // The maze and room builders are shared with PathFinderRoutePinTests. The last arm reads
        // its blocked percentage from the name after "random": "random25" gives 25 / 100.0, so
        // about a quarter of the cells become 0.
        byte[,] grid = family switch
        {
            "maze1" => PathFinderRoutePinTests.Maze(random, side, 1),
            "maze3" => PathFinderRoutePinTests.Maze(random, side, 3),
            "rooms" => PathFinderRoutePinTests.Rooms(random, side),
            "snake" => Snake(side),
            "open" => Filled(side, _ => 1),
            _ => Filled(side, _ => random.NextDouble() < int.Parse(family[6..], System.Globalization.CultureInfo.InvariantCulture) / 100.0 ? (byte)0 : (byte)1),
        };
        var finder = new PathFinderFast(grid)
        {
            Formula = HeuristicFormula.Manhattan,
            Diagonals = true,
            ReopenCloseNodes = true,
            HeuristicEstimate = 2,
            SearchLimit = int.MaxValue,
        };
        // No options are set here, so the reference's defaults have to mean the same as the finder
        // settings above. Changing either side alone makes the routes differ.
        var reference = new ReferencePathFinder(grid);
        int routed = 0;
        for (int i = 0; i < 24; i++)
        {
            // Searches 7, 15 and 23 edit first. The XOR turns 0 into 1 and back, which works
            // because these grids hold only those two values. Neither finder is told of the edit,
            // so a result kept from the earlier grid would show as a mismatch.
            if (i % 8 == 7)
            {
                // A few cells change between searches of the same finder.
                for (int k = 0; k < 6; k++)
                {
                    grid[random.Next(side), random.Next(side)] ^= 1;
                }
            }

            // The start is drawn before the end, and FarWalkable measures from it. Searches 0, 4,
            // 8 and so on take the far end.
            Point start = Walkable(random, grid), end = i % 4 == 0 ? FarWalkable(random, grid, start) : Walkable(random, grid);
            string expected = Nodes(reference.FindPath(start, end));
            Assert.True(expected == Nodes(finder.FindPath(start, end)), $"search {i}, {start} -> {end}");
            routed += expected == "none" ? 0 : 1;
        }

        // Two finders that both answer "none" agree as well, so at least half the searches must
        // yield a real route.
        Assert.True(routed >= 12, $"only {routed} of 24 searches found a route");
    }

    public static TheoryData<string, double> OptionSets => new()
    {
        { "four", 0.3 }, { "no-reopen", 0.3 }, { "euclidean-tie-breaker", 0.3 }, { "heavy-punish-turns", 0.25 },
        { "limit-60", 0.25 }, { "max-dxdy", 0.3 }, { "custom", 0.3 }, { "costs", 0.2 },
    };

    [Theory]
    [MemberData(nameof(OptionSets))]
    public void Every_option_set_matches_the_plain_rules(string options, double density)
    {
        // The seed comes from the name's length because string hash codes differ between
        // processes. Names of equal length share a seed: "limit-60" and "max-dxdy" both get 8 *
        // 7919 = 63352.
        var random = new Random(options.Length * 7919);
        bool costs = options == "costs";
        // Only "costs" makes a second draw for an open cell, giving an entry cost from 1 to 5.
        byte[,] grid = Filled(128, _ => random.NextDouble() < density ? (byte)0 : costs ? (byte)random.Next(1, 6) : (byte)1);
        var finder = new PathFinderFast(grid) { Formula = HeuristicFormula.Manhattan, HeuristicEstimate = 2, SearchLimit = int.MaxValue };
        ReferencePathFinder reference = options switch
        {
            "four" => new(grid) { Diagonals = false },
            "no-reopen" => new(grid) { ReopenCloseNodes = false, HeuristicEstimate = 1 },
            "euclidean-tie-breaker" => new(grid) { Formula = HeuristicFormula.Euclidean, TieBreaker = true, HeuristicEstimate = 3 },
            "heavy-punish-turns" => new(grid) { HeavyDiagonals = true, PunishChangeDirection = true },
            "limit-60" => new(grid) { SearchLimit = 60 },
            "max-dxdy" => new(grid) { Formula = HeuristicFormula.MaxDXDY },
            "custom" => new(grid) { Formula = HeuristicFormula.Custom1, HeavyDiagonals = true },
            _ => new(grid) { HeuristicEstimate = 1 },
        };
        // Options are copied from the reference so that each set is written once, in the switch
        // above. These assignments replace the initializer's values; a new option needs a line
        // here too, or the two sides search under different rules.
        finder.Diagonals = reference.Diagonals;
        finder.ReopenCloseNodes = reference.ReopenCloseNodes;
        finder.HeuristicEstimate = reference.HeuristicEstimate;
        finder.Formula = reference.Formula;
        finder.TieBreaker = reference.TieBreaker;
        finder.HeavyDiagonals = reference.HeavyDiagonals;
        finder.PunishChangeDirection = reference.PunishChangeDirection;
        finder.SearchLimit = reference.SearchLimit;
        for (int i = 0; i < 20; i++)
        {
            Point start = Walkable(random, grid), end = Walkable(random, grid);
            Assert.True(Nodes(reference.FindPath(start, end)) == Nodes(finder.FindPath(start, end)), $"search {i}, {start} -> {end}");
        }
    }

    [Theory]
    [InlineData(64, 0.3, 71)]
    [InlineData(256, 0.1, 72)]
    [InlineData(1024, 0.05, 73)]
    [InlineData(4096, 0.02, 74)]
    public void Line_of_sight_and_its_quick_rejection_agree_with_the_plain_test(int side, double density, int seed)
    {
        // Long segments on sparse grids, where the float samples next to the ends come closest to a row's edge.
        var random = new Random(seed);
        byte[,] grid = Filled(side, _ => random.NextDouble() < density ? (byte)0 : (byte)1);
        ReadOnlySpan<byte> cells = LineOfSight.Cells(grid);
        int quick = 0;
        for (int i = 0; i < 20_000; i++)
        {
            int sx = random.Next(side), sy = random.Next(side);
            // Even rounds may span the whole grid, odd ones reach 1 to 24 cells per axis. Clamping
            // keeps the end on the grid: with side 64, sx 60 and an offset of 10, ex is 63.
            // Blocked ends and zero-length segments can occur and are compared too.
            int reach = i % 2 == 0 ? side : 1 + random.Next(24);
            int ex = Math.Clamp(sx + random.Next(-reach, reach + 1), 0, side - 1), ey = Math.Clamp(sy + random.Next(-reach, reach + 1), 0, side - 1);
            bool barrier = ReferencePathFinder.HasBarrier(grid, sx, sy, ex, ey);
            Assert.True(barrier == LineOfSight.HasBarrier(cells, side, side, sx, sy, ex, ey), $"({sx},{sy}) -> ({ex},{ey})");
            int startOpen = LineOfSight.OpenSides(cells, side, side, sx, sy), endOpen = LineOfSight.OpenSides(cells, side, side, ex, ey);
            // The quick check is tested in one direction: when it rejects, the plain test must
            // find a barrier. When it doesn't reject, nothing is asserted, as a barrier may still
            // lie further along.
            if (LineOfSight.BlockedNearAnEnd(cells, side, side, sx, sy, startOpen, ex, ey, endOpen))
            {
                quick++;
                Assert.True(barrier, $"({sx},{sy}) -> ({ex},{ey}) rejected quickly but clear");
            }
        }

        // Without enough rejections the implication above would hold without having been
        // exercised.
        Assert.True(quick > 100, $"only {quick} quick rejections");
    }

    private static byte[,] Filled(int side, Func<int, byte> cell)
    {
        var grid = new byte[side, side];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                // The callback gets one number from which c / side gives x and c % side gives y.
                // With side 128, cell (2,5) is 261, and 261 / 128 = 2, 261 % 128 = 5. Random
                // callbacks are drawn with x running fastest.
                grid[x, y] = cell((x * side) + y);
            }
        }

        return grid;
    }

    // Walls across the map every fourth column, the gap at the top and the bottom in turn.
    private static byte[,] Snake(int side) =>
        Filled(side, c => c / side % 4 == 0 && c / side > 0 && c % side != (c / side % 8 == 0 ? 0 : side - 1) ? (byte)0 : (byte)1);

    /// <summary>
    /// Draws until it hits an open cell, so the grid must have one. It takes the side from the
    /// first dimension for both axes and therefore needs a square grid.
    /// </summary>
    private static Point Walkable(Random random, byte[,] grid)
    {
        int side = grid.GetLength(0);
        while (true)
        {
            var p = new Point(random.Next(side), random.Next(side));
            if (grid[p.x, p.y] != 0)
            {
                return p;
            }
        }
    }

    // A walkable cell at least half the side away: long routes, where the straightening has the most to do.
    private static Point FarWalkable(Random random, byte[,] grid, Point from)
    {
        int side = grid.GetLength(0);
        while (true)
        {
            Point p = Walkable(random, grid);
            // Distance is the sum of both axes, so side 128 asks for at least 64. The loop ends
            // only if such an open cell exists.
            if (Math.Abs(p.x - from.x) + Math.Abs(p.y - from.y) >= side / 2)
            {
                return p;
            }
        }
    }

    /// <summary>
    /// A missing route becomes "none", distinct from the empty string of an empty list. Parent, F,
    /// G and H are included, so routes over the same cells still differ if their costs do.
    /// </summary>
    private static string Nodes(List<PathFinderNode>? path) =>
        path is null ? "none" : string.Join(" ", path.Select(n => $"{n.X},{n.Y}<{n.PX},{n.PY} {n.F}/{n.G}/{n.H}"));
}
