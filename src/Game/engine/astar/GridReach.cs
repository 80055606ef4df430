using System.Runtime.InteropServices;

namespace Tools.AStar;

/// <summary>
/// Which walkable cells of a byte grid [X, Y] reach each other with the path finder's moves (onto any in-grid
/// neighbour that is not 0), kept as one component label per cell for as long as the grid stays as it was.
/// The grid is compared with a copy of itself on every refresh, so any change of a cell is seen.
/// </summary>
internal sealed class GridReach
{
    private readonly byte[] snapshot;
    private readonly int[] labels;
    private readonly int[] queue;
    private readonly int width;
    private readonly int height;
    private bool snapshotTaken;
    private bool labelled;
    private bool labelledDiagonals;

    public GridReach(int width, int height)
    {
        this.width = width;
        this.height = height;
        snapshot = new byte[width * height];
        labels = new int[width * height];
        queue = new int[width * height];
    }

    /// <summary>
    /// Whether <see cref="CanReach"/> answers for the grid as it is now. A grid seen unchanged since the last
    /// refresh is labelled (once); a changed one is copied and not labelled yet, so a grid edited before every
    /// search costs a copy rather than a labelling of every cell.
    /// </summary>
    public bool Refresh(byte[,] grid, bool diagonals)
    {
        ReadOnlySpan<byte> cells = MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(grid), grid.Length);
        if (!snapshotTaken || !cells.SequenceEqual(snapshot))
        {
            cells.CopyTo(snapshot);
            snapshotTaken = true;
            labelled = false;
            return false;
        }

        if (!labelled || labelledDiagonals != diagonals)
        {
            Label(diagonals);
        }

        return true;
    }

    /// <summary>
    /// Whether a search from the start can step onto the end, which must be walkable. The start itself may be
    /// blocked: the search leaves it onto any walkable neighbour.
    /// </summary>
    public bool CanReach(int startX, int startY, int endX, int endY)
    {
        int target = labels[(endX * height) + endY];
        if (snapshot[(startX * height) + startY] != 0)
        {
            return labels[(startX * height) + startY] == target;
        }

        int moves = labelledDiagonals ? 8 : 4;
        for (int i = 0; i < moves; i++)
        {
            int x = startX + Dx[i], y = startY + Dy[i];
            if ((uint)x < (uint)width && (uint)y < (uint)height && labels[(x * height) + y] == target)
            {
                return true;
            }
        }

        return false;
    }

    // The path finder's moves: four straight, then four diagonal.
    private static ReadOnlySpan<int> Dx => [0, 1, 0, -1, 1, 1, -1, -1];

    private static ReadOnlySpan<int> Dy => [-1, 0, 1, 0, -1, 1, 1, -1];

    // Blocked cells keep label 0; each component of walkable cells gets its own label from 1 up.
    private void Label(bool diagonals)
    {
        Array.Clear(labels);
        int moves = diagonals ? 8 : 4;
        int next = 0;
        for (int seed = 0; seed < labels.Length; seed++)
        {
            if (snapshot[seed] == 0 || labels[seed] != 0)
            {
                continue;
            }

            int label = ++next;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            labels[seed] = label;
            while (head < tail)
            {
                int cell = queue[head++];
                int cx = cell / height, cy = cell % height;
                for (int i = 0; i < moves; i++)
                {
                    int x = cx + Dx[i], y = cy + Dy[i];
                    if ((uint)x >= (uint)width || (uint)y >= (uint)height)
                    {
                        continue;
                    }

                    int n = (x * height) + y;
                    if (labels[n] == 0 && snapshot[n] != 0)
                    {
                        labels[n] = label;
                        queue[tail++] = n;
                    }
                }
            }
        }

        labelled = true;
        labelledDiagonals = diagonals;
    }
}
