/*
 * Checks that PathFinderFast keeps returning the same routes, by folding a run of searches into
 * one 64-bit hash per case. One seeded Random feeds the grid, then any finder table, then the
 * edits and end points, so the order and number of draws are part of what is pinned. Finder turns
 * the case name into options, Route flattens each result to integers, and Mix folds these into the
 * running hash. One finder serves a whole case, so state carried from search to search is covered
 * too.
 */
using BrelGameEngine.Drawing;
using Tools.AStar;

namespace KnightLane.Game.Tests.World;

/// <summary>
/// Pins the finder's results node for node: each case runs seeded searches on seeded maps with one finder and
/// hashes every returned node (cell, parent, F and G, in order; a missing route counts too). The hashes were
/// taken from the finder before its search loop was made faster; a change to any route, tie or cost shows here.
/// </summary>
public class PathFinderRoutePinTests
{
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
