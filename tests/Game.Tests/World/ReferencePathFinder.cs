/*
 * Searches a byte grid for a route with A* and then straightens it, for tests to compare routes
 * with. A grid byte of 0 is a wall; another value is the cost of entering that cell. FindPath
 * keeps its state in flat arrays local to the call, with Push and Pop ordering cell indices by the
 * current f values. Once the end cell is popped, it follows the parent links back to the start and
 * passes that end-first list to Straightened, which returns a start-first route. Straightened
 * drops nodes wherever HasBarrier finds a clear line.
 */
using BrelGameEngine.Drawing;
using Tools.AStar;

namespace KnightLane.Game.Tests.World;

/// <summary>
/// The path finder's rules written out plainly, as the oracle the fast finder's routes are compared with: a work
/// matrix cleared for every search, a binary heap of cell indices keyed by the matrix's current F, the neighbour
/// order, costs and heuristics of the finder's options, then the straightening (reverse, drop the middles of runs,
/// shortcuts from the end back, earliest visible node first) with the float line-of-sight test sample by sample.
/// Slow on purpose: nothing is cached between searches.
/// </summary>
internal sealed class ReferencePathFinder(byte[,] grid)
{
    /// <summary>
    /// Entries 0 to 3 are the straight steps and 4 to 7 the diagonals. FindPath relies on this
    /// split: it stops at 4 without diagonals and charges the heavy cost for i &gt; 3. The order
    /// also decides which of two equally cheap parents is kept.
    /// </summary>
    private static readonly int[] Dx = [0, 1, 0, -1, 1, 1, -1, -1];
    private static readonly int[] Dy = [-1, 0, 1, 0, -1, 1, 1, -1];

    public HeuristicFormula Formula { get; init; } = HeuristicFormula.Manhattan;

    public bool Diagonals { get; init; } = true;

    public bool ReopenCloseNodes { get; init; } = true;

    public int HeuristicEstimate { get; init; } = 2;

    public bool HeavyDiagonals { get; init; }

    public bool PunishChangeDirection { get; init; }

    public bool TieBreaker { get; init; }

    /// <summary>
    /// Compared with the number of cells already expanded, after the test for the end cell. A limit
    /// of 0 therefore still expands the start and gives up at the second cell, unless that one is
    /// the end.
    /// </summary>
    public int SearchLimit { get; init; } = int.MaxValue;

    public List<PathFinderNode>? FindPath(Point start, Point end)
    {
        int width = grid.GetLength(0), height = grid.GetLength(1);
        if ((uint)start.x >= (uint)width || (uint)start.y >= (uint)height || (uint)end.x >= (uint)width || (uint)end.y >= (uint)height)
        {
            return null;
        }

        int cells = width * height;
        var f = new int[cells];
        var g = new int[cells];
        var parent = new int[cells];
        var status = new byte[cells]; // 0 untouched, 1 open, 2 closed
        var heap = new List<int>();
        // With a height of 50, cell (3, 4) becomes 3 * 50 + 4 = 154; dividing by height gives back
        // x = 3 and the remainder y = 4.
        int Index(int x, int y) => (x * height) + y;

        int location = Index(start.x, start.y), endLocation = Index(end.x, end.y);
        f[location] = HeuristicEstimate;
        // The start is its own parent. That ends the walk back along the parent links, and makes
        // the start's horizontal step 0 when turns are punished.
        parent[location] = location;
        status[location] = 1;
        Push(heap, f, location);
        int closed = 0;
        bool found = false;
        while (heap.Count > 0)
        {
            location = Pop(heap, f);
            // A cell that got cheaper while open is in the heap more than once; the first pop
            // closes it and later copies are skipped here.
            if (status[location] == 2)
            {
                continue;
            }

            int x = location / height, y = location % height;
            if (location == endLocation)
            {
                status[location] = 2;
                found = true;
                break;
            }

            if (closed > SearchLimit)
            {
                return null;
            }

            int horizontal = PunishChangeDirection ? x - (parent[location] / height) : 0;
            for (int i = 0; i < (Diagonals ? 8 : 4); i++)
            {
                int nx = x + Dx[i], ny = y + Dy[i];
                if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                {
                    continue;
                }

                int next = Index(nx, ny);
                // Walls are tested only on entering a neighbour. A blocked end is thus unreachable
                // and gives null, while a start equal to the end is found at once whatever its
                // byte.
                if ((status[next] == 2 && !ReopenCloseNodes) || grid[nx, ny] == 0)
                {
                    continue;
                }

                int newG = g[location] + (HeavyDiagonals && i > 3 ? (int)(grid[nx, ny] * 2.41) : grid[nx, ny]);
                // A turn costs the neighbour's Manhattan distance to the end. After a step that
                // changed x, a straight step in y to a cell 6 away from the end adds 6. A diagonal
                // step changes both axes, so exactly one of the two lines charges it.
                if (PunishChangeDirection)
                {
                    int away = Math.Abs(nx - end.x) + Math.Abs(ny - end.y);
                    newG += nx != x && horizontal == 0 ? away : 0;
                    newG += ny != y && horizontal != 0 ? away : 0;
                }

                if (status[next] != 0 && g[next] <= newG)
                {
                    continue;
                }

                parent[next] = location;
                g[next] = newG;
                int h = Heuristic(Math.Abs(nx - end.x), Math.Abs(ny - end.y));
                if (TieBreaker)
                {
                    // The cross product uses the cell being expanded, not the neighbour, and is 0
                    // on the straight line from start to end. Because h is cut back to an int, a
                    // cross below 1000 adds nothing and 2500 adds 2.
                    int cross = Math.Abs(((x - end.x) * (start.y - end.y)) - ((start.x - end.x) * (y - end.y)));
                    h = (int)(h + (cross * 0.001));
                }

                // The key has to be written before Push, which sifts by it. An entry of the same
                // cell already in the heap takes on the new key too, but keeps its place.
                f[next] = newG + h;
                Push(heap, f, next);
                status[next] = 1;
            }

            closed++;
            status[location] = 2;
        }

        if (!found)
        {
            return null;
        }

        var endFirst = new List<PathFinderNode>();
        for (location = endLocation; ; location = parent[location])
        {
            int p = parent[location];
            endFirst.Add(new PathFinderNode { F = f[location], G = g[location], X = location / height, Y = location % height, PX = p / height, PY = p % height });
            if (p == location)
            {
                break;
            }
        }

        return Straightened(endFirst, grid);
    }

    /// <summary>Reverses the route, drops the middles of runs, then replaces stretches by lines of sight from the end back.</summary>
    public static List<PathFinderNode> Straightened(List<PathFinderNode> endFirst, byte[,] grid)
    {
        var path = Enumerable.Reverse(endFirst).ToList();
        if (path.Count >= 3)
        {
            (int X, int Y) v = (path[^1].X - path[^2].X, path[^1].Y - path[^2].Y);
            // Here v is the step out of node i + 1 and w the step into it; equal steps make it the
            // middle of a run. Going backwards keeps the lower indices valid: (0,0), (1,0), (2,0),
            // (2,1) becomes (0,0), (2,0), (2,1).
            for (int i = path.Count - 3; i >= 0; i--)
            {
                (int X, int Y) w = (path[i + 1].X - path[i].X, path[i + 1].Y - path[i].Y);
                if (w == v)
                {
                    path.RemoveAt(i + 1);
                }

                v = w;
            }
        }

        // Neighbouring nodes have nothing between them, so j stops at i - 2. After a cut the scan
        // goes on before j: if node 4 sees node 1, nodes 2 and 3 go and the next i is 0.
        for (int i = path.Count - 1; i >= 0; i--)
        {
            for (int j = 0; j <= i - 2; j++)
            {
                if (!HasBarrier(grid, path[i].X, path[i].Y, path[j].X, path[j].Y))
                {
                    path.RemoveRange(j + 1, i - j - 1);
                    i = j;
                    break;
                }
            }
        }

        return path;
    }

    /// <summary>The segment between the two cell centres sampled in float at the first centre and every grid line after it.</summary>
    public static bool HasBarrier(byte[,] grid, int sx, int sy, int ex, int ey)
    {
        if (sx == ex && sy == ey)
        {
            return false;
        }

        if (grid[ex, ey] == 0)
        {
            return true;
        }

        float x1 = sx + 0.5f, y1 = sy + 0.5f, x2 = ex + 0.5f, y2 = ey + 0.5f;
        bool vertical = x1 == x2, horizontal = !vertical && y1 == y2;
        float a = vertical || horizontal ? 0f : (y1 - y2) / (x1 - x2);
        float b = y1 - (a * x1);
        // Steps along the longer axis, with ties going to y. From x = 2 to 5 the samples are 2.5,
        // 3, 4 and 5; the end cell's own byte was tested above.
        if (Math.Abs(ex - sx) > Math.Abs(ey - sy))
        {
            for (int x = Math.Min(sx, ex); x <= Math.Max(sx, ex); x++)
            {
                float xs = x == Math.Min(sx, ex) ? x + 0.5f : x;
                if (AnyBlockedUnder(grid, xs, horizontal ? y1 : (a * xs) + b))
                {
                    return true;
                }
            }
        }
        else
        {
            for (int y = Math.Min(sy, ey); y <= Math.Max(sy, ey); y++)
            {
                float ys = y == Math.Min(sy, ey) ? y + 0.5f : y;
                if (AnyBlockedUnder(grid, vertical ? x1 : (ys - b) / a, ys))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private int Heuristic(int dx, int dy)
    {
        int e = HeuristicEstimate;
        switch (Formula)
        {
            case HeuristicFormula.MaxDXDY:
                return e * Math.Max(dx, dy);
            case HeuristicFormula.Euclidean:
                return (int)(e * Math.Sqrt(((double)dx * dx) + ((double)dy * dy)));
            case HeuristicFormula.EuclideanNoSQR:
                return (int)(e * (((double)dx * dx) + ((double)dy * dy)));
            // For dx = 5 and dy = 3, o is 2 and d is 3, the shorter side, so an estimate of 2
            // gives 2 * (3 + 2 + 8) = 26.
            case HeuristicFormula.Custom1:
                int o = Math.Abs(dx - dy);
                int d = Math.Abs(((dx + dy) - o) / 2);
                return e * (d + o + dx + dy);
            default:
                return e * (dx + dy);
        }
    }

    private static bool AnyBlockedUnder(byte[,] grid, float xPos, float yPos)
    {
        // Cells off the grid count as walls, and the bounds are tested before the array is read.
        foreach (ANode cell in PlainCellsUnder(xPos, yPos))
        {
            if (cell.x < 0 || cell.y < 0 || cell.x >= grid.GetLength(0) || cell.y >= grid.GetLength(1) || grid[cell.x, cell.y] == 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A point on a grid line touches the cells on both sides: (3, 2.5) gives (2, 2) and (3, 2),
    /// and the corner (3, 2) gives four cells. A line through a corner is therefore blocked by any
    /// one of them.
    /// </summary>
    private static IEnumerable<ANode> PlainCellsUnder(float xPos, float yPos)
    {
        int x = (int)xPos, y = (int)yPos;
        bool onX = xPos % 1 == 0, onY = yPos % 1 == 0;
        if (onX && onY)
        {
            return [new(x - 1, y - 1), new(x, y - 1), new(x - 1, y), new(x, y)];
        }

        if (onX)
        {
            return [new(x - 1, y), new(x, y)];
        }

        return onY ? [new(x, y - 1), new(x, y)] : [new(x, y)];
    }

    // The heap: a push sifts up while the parent's key is strictly greater; a pop sinks the last entry to the
    // smaller child while that child's key is strictly smaller, the left child first.
    private static void Push(List<int> heap, int[] key, int item)
    {
        heap.Add(item);
        for (int p = heap.Count - 1; p > 0 && key[heap[p]] < key[heap[(p - 1) / 2]]; p = (p - 1) / 2)
        {
            (heap[p], heap[(p - 1) / 2]) = (heap[(p - 1) / 2], heap[p]);
        }
    }

    private static int Pop(List<int> heap, int[] key)
    {
        int result = heap[0];
        heap[0] = heap[^1];
        heap.RemoveAt(heap.Count - 1);
        int p = 0;
        while (true)
        {
            int q = p, l = (2 * q) + 1, r = l + 1;
            if (l < heap.Count && key[heap[p]] > key[heap[l]])
            {
                p = l;
            }

            // Compared with p, which may already be the left child, so the right one wins only
            // when strictly smaller than both.
            if (r < heap.Count && key[heap[p]] > key[heap[r]])
            {
                p = r;
            }

            if (p == q)
            {
                return result;
            }

            (heap[p], heap[q]) = (heap[q], heap[p]);
        }
    }
}
