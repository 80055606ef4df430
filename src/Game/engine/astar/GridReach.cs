using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tools.AStar;

/// <summary>
/// Which cells of a byte grid [X, Y] (sides powers of two) reach which with the path finder's moves: onto any
/// in-grid neighbour that is not 0. Cells are numbered as the grid stores them, x * height + y. Each refresh
/// compares the grid with a copy of itself, so any change of a cell is seen; while the grid stays as it was,
/// one component label per cell answers at once, otherwise bounded floods over the copy do.
/// </summary>
internal sealed class GridReach
{
    private readonly int width;
    private readonly int height;
    private readonly int heightLog2;
    private readonly byte[] snapshot;
    private int[]? labels;
    private int[]? runStarts;
    private int[]? runEnds;
    private int[]? runParents;
    private int[]? columnRuns;
    private int[]? marks;
    private int[]? queue;
    private int stamp;
    private bool snapshotTaken;
    private bool labelled;
    private bool labelledDiagonals;
    private bool diagonals;

    public GridReach(int width, int height)
    {
        if (!BitOperations.IsPow2(height))
        {
            throw new ArgumentException($"the height must be a power of two (got {height})", nameof(height));
        }

        this.width = width;
        this.height = height;
        heightLog2 = BitOperations.Log2((uint)height);
        snapshot = new byte[width * height];
    }

    /// <summary>How a bounded flood ended.</summary>
    public enum FloodEnd
    {
        Touched,
        RanOut,
        Limit,
    }

    /// <summary>
    /// Takes in the grid as it is now and the moves the next search makes. Returns whether the grid is unchanged
    /// since the last refresh, so that <see cref="CanReach"/> is worth asking up front (it labels the grid once
    /// and then answers at once); a changed grid is only copied, the cheap bounded floods answer for it first.
    /// </summary>
    public bool Refresh(byte[,] grid, bool diagonalMoves)
    {
        diagonals = diagonalMoves;
        ReadOnlySpan<byte> cells = MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(grid), grid.Length);
        if (!snapshotTaken || !cells.SequenceEqual(snapshot))
        {
            cells.CopyTo(snapshot);
            snapshotTaken = true;
            labelled = false;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Whether a search from <paramref name="start"/> can step onto <paramref name="end"/>, which must be walkable;
    /// the start itself may be blocked (the search leaves it onto any walkable neighbour). Answers for the grid as
    /// of the last refresh, labelling it first when that refresh found it changed.
    /// </summary>
    public bool CanReach(int start, int end)
    {
        if (!labelled || labelledDiagonals != diagonals)
        {
            Label();
        }

        int[] l = labels!;
        int target = l[end];
        if (snapshot[start] != 0)
        {
            return l[start] == target;
        }

        int moves = diagonals ? 8 : 4;
        int x = start >> heightLog2, y = start & (height - 1);
        for (int i = 0; i < moves; i++)
        {
            int nx = x + Dx[i], ny = y + Dy[i];
            if ((uint)nx < (uint)width && (uint)ny < (uint)height && l[(nx << heightLog2) + ny] == target)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Floods the copy of the grid from <paramref name="seed"/> (entered whatever it holds) over walkable cells
    /// until a cell next to the flood is <paramref name="target"/>, the flood runs out, or it has taken
    /// <paramref name="limit"/> cells.
    /// </summary>
    public FloodEnd Flood(int seed, int target, int limit)
    {
        int cells = snapshot.Length;
        int[] m = marks ??= new int[cells];
        int[] q = queue ??= new int[cells];
        if (stamp == int.MaxValue)
        {
            Array.Clear(m);
            stamp = 0;
        }

        int mark = ++stamp;
        int head = 0, tail = 0;
        q[tail++] = seed;
        m[seed] = mark;
        while (head < tail)
        {
            int cell = q[head++];
            int found = Spread(cell, m, q, ref tail, mark, target, limit);
            if (found != 0)
            {
                return found > 0 ? FloodEnd.Touched : FloodEnd.Limit;
            }
        }

        return FloodEnd.RanOut;
    }

    // The path finder's moves: four straight, then four diagonal.
    private static ReadOnlySpan<int> Dx => [0, 1, 0, -1, 1, 1, -1, -1];

    private static ReadOnlySpan<int> Dy => [-1, 0, 1, 0, -1, 1, 1, -1];

    /// <summary>
    /// Queues the unmarked walkable neighbours of <paramref name="cell"/> with <paramref name="mark"/>. Returns 1
    /// when a neighbour is <paramref name="target"/>, −1 when the queue reached <paramref name="limit"/>, else 0.
    /// </summary>
    private int Spread(int cell, int[] m, int[] q, ref int tail, int mark, int target, int limit)
    {
        ref byte grid = ref MemoryMarshal.GetArrayDataReference(snapshot);
        ref int marked = ref MemoryMarshal.GetArrayDataReference(m);
        int moves = diagonals ? 8 : 4;
        int x = cell >> heightLog2, y = cell & (height - 1);
        bool inside = x > 0 && y > 0 && x < width - 1 && y < height - 1;
        for (int i = 0; i < moves; i++)
        {
            int nx = x + Dx[i], ny = y + Dy[i];
            if (!inside && ((uint)nx >= (uint)width || (uint)ny >= (uint)height))
            {
                continue;
            }

            int next = (nx << heightLog2) + ny;
            if (next == target)
            {
                return 1;
            }

            if (Unsafe.Add(ref marked, next) != mark && Unsafe.Add(ref grid, next) != 0)
            {
                if (tail == limit)
                {
                    return -1; // too large to prove anything cheaply
                }

                Unsafe.Add(ref marked, next) = mark;
                q[tail++] = next;
            }
        }

        return 0;
    }

    /// <summary>
    /// Labels the copy of the grid by runs: each column's unbroken stretches of walkable cells are joined
    /// (union–find over runs, the smallest run number the root) with the runs of the column before that they touch
    /// with the moves in use; then each run's cells take its root + 1 as their label and blocked cells 0.
    /// </summary>
    private void Label()
    {
        int cells = snapshot.Length;
        int[] l = labels ??= new int[cells];
        int maxRuns = width * ((height / 2) + 1);
        int[] starts = runStarts ??= new int[maxRuns];
        int[] ends = runEnds ??= new int[maxRuns];
        int[] parents = runParents ??= new int[maxRuns];
        int[] firsts = columnRuns ??= new int[width + 1];
        int reach = diagonals ? 1 : 0; // how far past its ends a run touches the column before
        int runs = 0, previousFirst = 0, previousEnd = 0;
        for (int x = 0; x < width; x++)
        {
            ReadOnlySpan<byte> column = snapshot.AsSpan(x * height, height);
            int first = runs, candidate = previousFirst;
            int y = 0;
            while (true)
            {
                int skip = column[y..].IndexOfAnyExcept((byte)0);
                if (skip < 0)
                {
                    break;
                }

                int start = y + skip;
                int length = column[start..].IndexOf((byte)0);
                int end = length < 0 ? height - 1 : start + length - 1;
                int run = runs++;
                starts[run] = start;
                ends[run] = end;
                parents[run] = run;
                while (candidate < previousEnd && ends[candidate] < start - reach)
                {
                    candidate++;
                }

                for (int q = candidate; q < previousEnd && starts[q] <= end + reach; q++)
                {
                    Join(parents, run, q);
                }

                if (end >= height - 2)
                {
                    break;
                }

                y = end + 2;
            }

            previousFirst = first;
            previousEnd = runs;
            firsts[x] = first;
        }

        firsts[width] = runs;

        Array.Clear(l);
        for (int x = 0; x < width; x++)
        {
            int column = x * height;
            for (int run = firsts[x]; run < firsts[x + 1]; run++)
            {
                l.AsSpan(column + starts[run], ends[run] - starts[run] + 1).Fill(Root(parents, run) + 1);
            }
        }

        labelled = true;
        labelledDiagonals = diagonals;
    }

    private static int Root(int[] parents, int run)
    {
        while (true)
        {
            int p = parents[run];
            if (p == run)
            {
                return run;
            }

            int grand = parents[p];
            parents[run] = grand; // path halving
            run = grand;
        }
    }

    private static void Join(int[] parents, int a, int b)
    {
        int ra = Root(parents, a), rb = Root(parents, b);
        if (ra < rb)
        {
            parents[rb] = ra;
        }
        else if (rb < ra)
        {
            parents[ra] = rb;
        }
    }
}
