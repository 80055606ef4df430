namespace Tools.AStar;

/// <summary>
/// Straightens a route (start first) in place: drops the middle node of every pair of equal steps, then, with the
/// far end i running from the last node back, replaces the nodes between i and the earliest node j ≤ i - 2 that i
/// sees (<see cref="LineOfSight"/>) by the line, and goes on from j - 1 (the node a shortcut reaches is not a far
/// end itself).
/// </summary>
/// <remarks>
/// Asking every earlier node in turn costs the square of the node count, which is most of a search on mazes. So
/// for a far end with many nodes before it, a sweep outwards from it first finds the cells it may see, and only
/// the route nodes in those cells are asked, earliest first: the answer is the same. The sweep keeps, per octant,
/// the slopes of lines from the far end that have not yet touched a blocked cell, and gives a slope up only when
/// its line runs well inside a blocked cell (a margin far above the float error of the test), so it never drops a
/// node the test would see. Where the sweep grows larger than asking would be, the nodes are asked in turn.
/// </remarks>
internal sealed class RouteStraightener
{
    // Lines that pass within this much of a blocked cell's edge are kept: the test's float sampling of a segment
    // between cells of a grid up to 16,384 cells across is off by less than 0.01 cells.
    private const double Margin = 1.0 / 64;

    // Far ends with fewer nodes before them ask every node: a question that meets a blocked cell early costs about
    // as much as a row of the sweep, and a sweep on an open map looks at hundreds of rows.
    private const int AskAllBelow = 128;

    // The sweep gives up after looking at this many rows per node before the far end, where asking costs less.
    private const int RowsPerNode = 2;

    // Far ends asked without a sweep after one gave up: on open stretches a sweep gives up again and again.
    private const int AskAfterGivingUp = 32;

    private readonly int[] nodeAt;
    private readonly ulong[] onRoute;
    private readonly List<int> seen = new(64);
    private double[] lows = new double[16];
    private double[] highs = new double[16];
    private double[] nextLows = new double[16];
    private double[] nextHighs = new double[16];
    private bool[] removed = new bool[64];
    private int[] xs = new int[64];
    private int[] ys = new int[64];
    private int[] openSides = new int[64];

    /// <summary>
    /// A straightener for grids of <paramref name="cells"/> cells that notes the index of a route node in its
    /// cell's entry of <paramref name="nodeAt"/> (one entry per cell, any content; only the entries of the route's
    /// cells are written, and read only while they hold the route's nodes).
    /// </summary>
    public RouteStraightener(int cells, int[] nodeAt)
    {
        this.nodeAt = nodeAt;
        onRoute = new ulong[(cells + 63) / 64];
    }

    /// <summary>Straightens <paramref name="path"/>, whose cells must lie on <paramref name="grid"/>.</summary>
    public void Straighten(List<PathFinderNode> path, byte[,] grid)
    {
        DropRunMiddles(path);
        int n = path.Count;
        if (n < 3)
        {
            return;
        }

        int width = grid.GetLength(0), height = grid.GetLength(1);
        bool distinct = true;
        for (int k = 0; k < n; k++)
        {
            int cell = (path[k].X * height) + path[k].Y;
            ulong bit = 1UL << (cell & 63);
            distinct &= (onRoute[cell >> 6] & bit) == 0;
            onRoute[cell >> 6] |= bit;
            nodeAt[cell] = k;
        }

        if (removed.Length < n)
        {
            int length = Math.Max(n, removed.Length * 2);
            removed = new bool[length];
            xs = new int[length];
            ys = new int[length];
            openSides = new int[length];
        }

        Array.Clear(removed, 0, n);
        ReadOnlySpan<byte> cells = LineOfSight.Cells(grid);
        for (int k = 0; k < n; k++)
        {
            xs[k] = path[k].X;
            ys[k] = path[k].Y;
            openSides[k] = LineOfSight.OpenSides(cells, width, height, xs[k], ys[k]);
        }

        // Removing the nodes between j and i never moves a node before j, and later far ends lie before j: indices
        // stay those of the start, and the nodes are taken out in one pass at the end.
        int askOnly = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            int j = -2;
            if (distinct && i >= AskAllBelow && askOnly-- <= 0)
            {
                j = EarliestSeenBySweep(cells, width, height, i);
                // Where one sweep outgrew its budget the next far ends, which see much the same, are asked at once.
                askOnly = j == -2 ? AskAfterGivingUp : 0;
            }

            if (j == -2)
            {
                j = EarliestSeenByAsking(cells, width, height, i);
            }

            if (j >= 0)
            {
                Array.Fill(removed, true, j + 1, i - j - 1);
                i = j;
            }
        }

        int count = 0;
        for (int k = 0; k < n; k++)
        {
            PathFinderNode node = path[k];
            int cell = (node.X * height) + node.Y;
            onRoute[cell >> 6] &= ~(1UL << (cell & 63));
            if (!removed[k])
            {
                path[count++] = node;
            }
        }

        path.RemoveRange(count, n - count);
    }

    /// <summary>Drops node k (not the first or last) when the step into it equals the step out of it.</summary>
    private static void DropRunMiddles(List<PathFinderNode> path)
    {
        int n = path.Count;
        if (n < 3)
        {
            return;
        }

        int kept = 1;
        for (int k = 1; k < n - 1; k++)
        {
            PathFinderNode before = path[k - 1], node = path[k], after = path[k + 1];
            if (node.X - before.X != after.X - node.X || node.Y - before.Y != after.Y - node.Y)
            {
                path[kept++] = node;
            }
        }

        path[kept++] = path[n - 1];
        path.RemoveRange(kept, n - kept);
    }

    private int EarliestSeenByAsking(ReadOnlySpan<byte> cells, int width, int height, int far)
    {
        for (int j = 0; j <= far - 2; j++)
        {
            if (Sees(cells, width, height, far, j))
            {
                return j;
            }
        }

        return -1;
    }

    /// <summary>The earliest node up to two before <paramref name="far"/> seen from it, -1 for none, -2 when the sweep gave up.</summary>
    private int EarliestSeenBySweep(ReadOnlySpan<byte> cells, int width, int height, int far)
    {
        seen.Clear();
        int x = xs[far], y = ys[far], last = far - 2;
        int budget = RowsPerNode * last;
        if (!Sweep(cells, width, height, x, y, true, 1, last, ref budget)
            || !Sweep(cells, width, height, x, y, true, -1, last, ref budget)
            || !Sweep(cells, width, height, x, y, false, 1, last, ref budget)
            || !Sweep(cells, width, height, x, y, false, -1, last, ref budget))
        {
            return -2;
        }

        seen.Sort();
        foreach (int j in seen)
        {
            if (Sees(cells, width, height, far, j))
            {
                return j;
            }
        }

        return -1;
    }

    // The line-of-sight test from the far end to node j, most misses settled by the ends' neighbours alone.
    private bool Sees(ReadOnlySpan<byte> cells, int width, int height, int far, int j) =>
        !LineOfSight.BlockedNearAnEnd(cells, width, height, xs[far], ys[far], openSides[far], xs[j], ys[j], openSides[j])
        && !LineOfSight.HasBarrier(cells, width, height, xs[far], ys[far], xs[j], ys[j]);

    /// <summary>
    /// One octant pair: lines from (x, y) whose main axis is x (<paramref name="alongX"/>) or y, going the way of
    /// <paramref name="sign"/>. At step d the test samples the line on the grid line between the cells d - 1 and d
    /// along the main axis, at v = centre + m (d - 0.5) across it (m the slope), and looks at the cells of both
    /// columns on the row of v (both rows when v is whole). Adds the nodes up to <paramref name="last"/> whose cells
    /// some kept slope reaches; false when the budget ran out.
    /// </summary>
    private bool Sweep(ReadOnlySpan<byte> cells, int width, int height, int x, int y, bool alongX, int sign, int last, ref int budget)
    {
        int u0 = alongX ? x : y, v0 = alongX ? y : x;
        int uSize = alongX ? width : height, vSize = alongX ? height : width;
        // Along x a column of cells is contiguous (x * height + y); along y a row's two cells of a step are neighbours.
        int stride = alongX ? 1 : height;
        // The slope lists of this step and the next change places at every step: locals, which the fields take back at the end.
        double[] lo = lows, hi = highs, nextLo = nextLows, nextHi = nextHighs;
        lo[0] = -1.0;
        hi[0] = 1.0;
        int count = 1;
        bool complete = true;
        double centre = v0 + 0.5;
        for (int d = 1; count > 0; d++)
        {
            int c1 = u0 + (sign * d), c0 = c1 - sign;
            if ((uint)c1 >= (uint)uSize)
            {
                break;
            }

            int base0 = alongX ? c0 * height : c0, base1 = alongX ? c1 * height : c1;
            double t = d - 0.5;
            int next = 0;
            for (int q = 0; q < count && complete; q++)
            {
                double low = lo[q], high = hi[q];
                // Rows within the margin count too: a corner between two blocked rows is given up only when both are seen.
                int r0 = (int)Math.Floor(centre + (low * t) - Margin), r1 = (int)Math.Floor(centre + (high * t) + Margin);
                budget -= r1 - r0 + 1;
                if (budget < 0)
                {
                    complete = false;
                    break;
                }

                double from = low;
                for (int r = r0; r <= r1; r++)
                {
                    if (!RowBlocked(cells, vSize, stride, base0, base1, r))
                    {
                        continue;
                    }

                    // A run of blocked rows gives up the slopes whose lines pass well inside it.
                    int end = r;
                    while (end < r1 && RowBlocked(cells, vSize, stride, base0, base1, end + 1))
                    {
                        end++;
                    }

                    double cutLow = (r + Margin - centre) / t, cutHigh = (end + 1 - Margin - centre) / t;
                    if (cutLow > from)
                    {
                        Put(ref nextLo, ref nextHi, next++, from, Math.Min(cutLow, high));
                    }

                    from = Math.Max(from, cutHigh);
                    r = end;
                }

                if (from <= high)
                {
                    Put(ref nextLo, ref nextHi, next++, from, high);
                }
            }

            if (!complete)
            {
                break;
            }

            (lo, nextLo) = (nextLo, lo);
            (hi, nextHi) = (nextHi, hi);
            count = next;
            int reach = alongX ? d - 1 : d; // a line along x is longer along x than across it
            for (int q = 0; q < count; q++)
            {
                int k0 = Math.Max(-reach, (int)Math.Ceiling(lo[q] * d)), k1 = Math.Min(reach, (int)Math.Floor(hi[q] * d));
                for (int k = k0; k <= k1; k++)
                {
                    int v = v0 + k;
                    if ((uint)v >= (uint)vSize)
                    {
                        continue;
                    }

                    int cell = alongX ? base1 + v : (v * height) + c1;
                    if ((onRoute[cell >> 6] & (1UL << (cell & 63))) != 0 && nodeAt[cell] <= last)
                    {
                        seen.Add(nodeAt[cell]);
                    }
                }
            }
        }

        (lows, highs, nextLows, nextHighs) = (lo, hi, nextLo, nextHi);
        return complete;
    }

    private static void Put(ref double[] lowList, ref double[] highList, int at, double low, double high)
    {
        if (at == lowList.Length)
        {
            Array.Resize(ref lowList, at * 2);
            Array.Resize(ref highList, at * 2);
        }

        lowList[at] = low;
        highList[at] = high;
    }

    // Whether either cell of a step's two columns on row r (across the main axis) is blocked; rows off the grid are.
    private static bool RowBlocked(ReadOnlySpan<byte> cells, int vSize, int stride, int base0, int base1, int r) =>
        (uint)r >= (uint)vSize || cells[base0 + (r * stride)] == 0 || cells[base1 + (r * stride)] == 0;
}
