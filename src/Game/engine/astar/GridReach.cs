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
    /// Takes in the grid as it is now and the moves the next search makes. Returns whether
    /// <see cref="CanReach"/> answers: a grid seen unchanged since the last refresh is labelled (once); a changed
    /// one is only copied, so a grid edited before every search costs a copy rather than a labelling of every cell.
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

        if (!labelled || labelledDiagonals != diagonalMoves)
        {
            Label();
        }

        return true;
    }

    /// <summary>
    /// Whether a search from <paramref name="start"/> can step onto <paramref name="end"/>, which must be walkable;
    /// the start itself may be blocked (the search leaves it onto any walkable neighbour). Valid after a refresh
    /// that returned true.
    /// </summary>
    public bool CanReach(int start, int end)
    {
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

    // Blocked cells keep label 0; each component of walkable cells gets its own label from 1 up.
    private void Label()
    {
        int cells = snapshot.Length;
        int[] l = labels ??= new int[cells];
        int[] q = queue ??= new int[cells];
        Array.Clear(l);
        int next = 0;
        for (int seed = 0; seed < cells; seed++)
        {
            if (snapshot[seed] == 0 || l[seed] != 0)
            {
                continue;
            }

            int label = ++next;
            int head = 0, tail = 0;
            q[tail++] = seed;
            l[seed] = label;
            while (head < tail)
            {
                _ = Spread(q[head++], l, q, ref tail, label, -1, int.MaxValue);
            }
        }

        labelled = true;
        labelledDiagonals = diagonals;
    }
}
