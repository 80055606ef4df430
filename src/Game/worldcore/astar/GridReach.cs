using System.Numerics;
using System.Runtime.InteropServices;

namespace Tools.AStar;

/// <summary>
/// Which cells of a byte grid [X, Y] (sides powers of two) reach which with the path finder's moves: onto any
/// in-grid neighbour that is not 0. Cells are numbered as the grid stores them, x * height + y. Each refresh
/// compares the grid with a copy of itself, so any change of a cell is seen; the copy is labelled, one component
/// label per cell, the first time it is asked about, and answers at once while the grid stays as it was.
/// Callers that can do without an answer check <see cref="Labelled"/> and ask only when labels exist or are worth
/// their cost.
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
        snapshot = GC.AllocateUninitializedArray<byte>(width * height); // filled by the first refresh
    }

    /// <summary>Takes in the grid as it is now and the moves the next search makes.</summary>
    public void Refresh(byte[,] grid, bool diagonalMoves)
    {
        diagonals = diagonalMoves;
        ReadOnlySpan<byte> cells = MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(grid), grid.Length);
        if (!snapshotTaken || !cells.SequenceEqual(snapshot))
        {
            cells.CopyTo(snapshot);
            snapshotTaken = true;
            labelled = false;
        }
    }

    /// <summary>Whether labels for the grid and moves of the last refresh exist, so that <see cref="CanReach"/> costs nothing.</summary>
    public bool Labelled => labelled && labelledDiagonals == diagonals;

    /// <summary>
    /// Whether a search from <paramref name="start"/> can step onto <paramref name="end"/>, which must be walkable;
    /// the start itself may be blocked (the search leaves it onto any walkable neighbour). Answers for the grid as
    /// of the last refresh, labelling it first when that refresh found it changed or the moves are new.
    /// </summary>
    public bool CanReach(int start, int end)
    {
        if (!Labelled)
        {
            Label();
        }

        return ReachByLabels(start, end, diagonals);
    }

    /// <summary>Whether labels made with <paramref name="diagonalMoves"/> exist, for the grid as of the refresh before they were made.</summary>
    public bool HasLabelsFor(bool diagonalMoves) => labelled && labelledDiagonals == diagonalMoves;

    /// <summary>
    /// <see cref="CanReach"/> on the labels there are (<see cref="HasLabelsFor"/>), without a refresh: the answer
    /// for the grid as it was when they were made, which may have changed since.
    /// </summary>
    public bool CanReachByLabels(int start, int end) => ReachByLabels(start, end, labelledDiagonals);

    private bool ReachByLabels(int start, int end, bool diagonalMoves)
    {
        int[] l = labels!;
        int target = l[end];
        if (snapshot[start] != 0)
        {
            return l[start] == target;
        }

        int moves = diagonalMoves ? 8 : 4;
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

    // The path finder's moves: four straight, then four diagonal.
    private static ReadOnlySpan<int> Dx => [0, 1, 0, -1, 1, 1, -1, -1];

    private static ReadOnlySpan<int> Dy => [-1, 0, 1, 0, -1, 1, 1, -1];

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
