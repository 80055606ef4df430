using System.Numerics;

namespace KnightLane.Engine.Navigation;

/// <summary>
/// The ground agents walk on: a grid of square cells on the x-z plane, each walkable or blocked.
/// Cell (0, 0) spans <see cref="Origin"/> to <see cref="Origin"/> + <see cref="CellSize"/>; every point
/// outside the grid is off the surface. Paths are grid searches (eight neighbours, no cutting of blocked
/// corners) straightened by line of sight. All searches run on the calling thread and reuse their buffers.
/// </summary>
public sealed class NavSurface
{
    private const float Sqrt2 = 1.41421356f;

    /// <summary>How many cells away from a destination off the surface the nearest walkable point is looked for.</summary>
    private const int SnapCells = 3;

    /// <summary>
    /// Weight of the estimate (a weighted search): the search widens over open ground far less, at the price of
    /// routes at most 20 % longer before straightening — on a lane with blocks about 0.3 % after it.
    /// </summary>
    private const float EstimateWeight = 1.2f;
    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];
    private readonly bool[] walkable;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] visited;
    private readonly int[] closed;
    private readonly List<int> cellPath = [];
    private readonly BinaryHeap open;
    private int stamp;

    /// <summary>A surface of <paramref name="width"/> × <paramref name="height"/> cells, all walkable until <see cref="SetWalkable"/> blocks some.</summary>
    public NavSurface(Vector2 origin, float cellSize, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!(cellSize > 0) || float.IsInfinity(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "the cell size must be a positive number");
        }
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        int n = width * height;
        walkable = new bool[n];
        Array.Fill(walkable, true);
        cost = new float[n];
        parent = new int[n];
        visited = new int[n];
        closed = new int[n];
        open = new BinaryHeap(n);
    }

    /// <summary>Builds a surface from a walkability grid: <paramref name="isWalkable"/>(x, z) for every cell.</summary>
    public static NavSurface FromGrid(Vector2 origin, float cellSize, int width, int height, Func<int, int, bool> isWalkable)
    {
        ArgumentNullException.ThrowIfNull(isWalkable);
        var surface = new NavSurface(origin, cellSize, width, height);
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                surface.walkable[(z * width) + x] = isWalkable(x, z);
            }
        }
        return surface;
    }

    /// <summary>Builds a surface from a grid of cell bytes indexed [x, z]: 0 is blocked, any other value walkable.</summary>
    public static NavSurface FromCells(Vector2 origin, float cellSize, byte[,] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        return FromGrid(origin, cellSize, cells.GetLength(0), cells.GetLength(1), (x, z) => cells[x, z] != 0);
    }

    /// <summary>World x and z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Height { get; }

    /// <summary>Counts changes of walkability, so agents know to plan again.</summary>
    public int Version { get; private set; }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height && walkable[(z * Width) + x];

    /// <summary>Whether the point's x and z lie on a walkable cell (y plays no part).</summary>
    public bool IsWalkable(Vector3 point) => TryGetCell(point, out int x, out int z) && walkable[(z * Width) + x];

    public void SetWalkable(int x, int z, bool value)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {z}) is outside the {Width} × {Height} surface");
        }
        if (walkable[(z * Width) + x] != value)
        {
            walkable[(z * Width) + x] = value;
            Version++;
        }
    }

    /// <summary>The cell under a point; false when the point is outside the grid.</summary>
    public bool TryGetCell(Vector3 point, out int x, out int z)
    {
        float fx = MathF.Floor((point.X - Origin.X) / CellSize);
        float fz = MathF.Floor((point.Z - Origin.Y) / CellSize);
        x = (int)Math.Clamp(fx, int.MinValue / 2, int.MaxValue / 2);
        z = (int)Math.Clamp(fz, int.MinValue / 2, int.MaxValue / 2);
        return !float.IsNaN(fx) && !float.IsNaN(fz) && x >= 0 && z >= 0 && x < Width && z < Height;
    }

    /// <summary>The middle of a cell at height <paramref name="y"/>.</summary>
    public Vector3 CellCenter(int x, int z, float y = 0) =>
        new(Origin.X + ((x + 0.5f) * CellSize), y, Origin.Y + ((z + 0.5f) * CellSize));

    /// <summary>The walkable point nearest to <paramref name="source"/> within <paramref name="maxDistance"/> on the ground plane; y is kept.</summary>
    public bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance)
    {
        if (IsWalkable(source))
        {
            hit = new NavHit(source, 0, true);
            return true;
        }
        hit = new NavHit(source, float.PositiveInfinity, false);
        if (!(maxDistance >= 0))
        {
            return false;
        }
        float gx = (source.X - Origin.X) / CellSize, gz = (source.Z - Origin.Y) / CellSize;
        int reach = (int)MathF.Min(MathF.Ceiling(maxDistance / CellSize) + 1, Width + Height);
        int cx = (int)Math.Clamp(MathF.Floor(gx), -1, Width), cz = (int)Math.Clamp(MathF.Floor(gz), -1, Height);
        float best = maxDistance;
        bool found = false;
        for (int z = Math.Max(0, cz - reach); z <= Math.Min(Height - 1, cz + reach); z++)
        {
            for (int x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
            {
                if (!walkable[(z * Width) + x])
                {
                    continue;
                }
                // Nearest point of the cell, pulled a hair inside so it samples as walkable.
                float px = Math.Clamp(source.X, Origin.X + (x * CellSize) + 1e-3f, Origin.X + ((x + 1) * CellSize) - 1e-3f);
                float pz = Math.Clamp(source.Z, Origin.Y + (z * CellSize) + 1e-3f, Origin.Y + ((z + 1) * CellSize) - 1e-3f);
                float d = MathF.Sqrt(((px - source.X) * (px - source.X)) + ((pz - source.Z) * (pz - source.Z)));
                if (d <= best)
                {
                    best = d;
                    hit = new NavHit(new Vector3(px, source.Y, pz), d, true);
                    found = true;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the ground plane.
    /// True when it meets an edge of the surface (a blocked cell or the border): the hit is the last
    /// point on the surface before the edge. False when the line stays on the surface: the hit is <paramref name="to"/>.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        if (!TryGetCell(from, out int x, out int z) || !walkable[(z * Width) + x])
        {
            hit = new NavHit(from, 0, true);
            return true;
        }
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float length = MathF.Sqrt((dx * dx) + (dz * dz));
        if (length < 1e-6f)
        {
            hit = new NavHit(to, 0, false);
            return false;
        }
        // Cell walk along the segment (grid traversal), parameter t in [0, 1].
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float nextX = sx > 0 ? Origin.X + ((x + 1) * CellSize) : Origin.X + (x * CellSize);
        float nextZ = sz > 0 ? Origin.Y + ((z + 1) * CellSize) : Origin.Y + (z * CellSize);
        float tMaxX = sx != 0 ? (nextX - from.X) / dx : float.PositiveInfinity;
        float tMaxZ = sz != 0 ? (nextZ - from.Z) / dz : float.PositiveInfinity;
        float tDeltaX = sx != 0 ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        while (true)
        {
            float t = MathF.Min(tMaxX, tMaxZ);
            if (t > 1)
            {
                hit = new NavHit(to, length, false);
                return false;
            }
            bool stepX = tMaxX < tMaxZ;
            bool diagonal = MathF.Abs(tMaxX - tMaxZ) < 1e-6f;
            if (diagonal)
            {
                // Passing exactly through a corner: both side cells must be open, as for a path.
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz) || !IsWalkable(x + sx, z + sz))
                {
                    return Edge(from, dx, dz, t, length, out hit);
                }
                x += sx;
                z += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                continue;
            }
            if (stepX)
            {
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                z += sz;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(x, z))
            {
                return Edge(from, dx, dz, t, length, out hit);
            }
        }
    }

    /// <summary>
    /// Plans a route from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>:
    /// complete when the destination's cell is reachable, partial (ending at the reachable cell nearest to the
    /// destination) when it is not, invalid when the start is off the surface. Returns false only for invalid.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!TryGetCell(from, out int sx, out int sz) || !walkable[(sz * Width) + sx])
        {
            return false;
        }
        bool goalOnGrid = TryGetCell(to, out int gx, out int gz) && walkable[(gz * Width) + gx];
        bool exact = goalOnGrid;
        Vector3 target = to;
        if (!goalOnGrid && SamplePosition(to, out var near, SnapCells * CellSize))
        {
            // A destination just off the surface (in a wall, over the border): aim at the walkable point nearest
            // to it; the path can at best be partial, but needs no search of everything reachable.
            target = near.Position;
            goalOnGrid = TryGetCell(target, out gx, out gz);
        }
        if (goalOnGrid && LineOfSight(from, target))
        {
            // In plain sight (the common case on an open lane, and for a chase re-planned every step): no search.
            path.Add(from);
            path.Add(target);
            path.Status = exact ? NavPathStatus.Complete : NavPathStatus.Partial;
            return true;
        }
        int start = (sz * Width) + sx;
        int goal = goalOnGrid ? (gz * Width) + gx : -1;
        int reached = Search(start, goal, target, to.X < from.X ? -1 : 1);
        cellPath.Clear();
        for (int c = reached; c != -1; c = parent[c])
        {
            cellPath.Add(c);
        }
        cellPath.Reverse();
        Vector3 end = target;
        if (reached != goal)
        {
            // The reachable point nearest to the destination inside the last cell.
            int ex = reached % Width, ez = reached / Width;
            end.X = Math.Clamp(to.X, Origin.X + (ex * CellSize) + 1e-3f, Origin.X + ((ex + 1) * CellSize) - 1e-3f);
            end.Z = Math.Clamp(to.Z, Origin.Y + (ez * CellSize) + 1e-3f, Origin.Y + ((ez + 1) * CellSize) - 1e-3f);
        }
        Straighten(from, end, path);
        path.Status = reached == goal && exact ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    /// <summary>Whether the straight line between two points stays on the surface.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to) => !Raycast(from, to, out _);

    private static bool Edge(Vector3 from, float dx, float dz, float t, float length, out NavHit hit)
    {
        float back = MathF.Max(0, t - (1e-4f / length));
        hit = new NavHit(new Vector3(from.X + (dx * back), from.Y, from.Z + (dz * back)), back * length, true);
        return true;
    }

    /// <summary>
    /// A* from <paramref name="start"/>; returns the goal cell, or the closed cell nearest to <paramref name="target"/> when the goal is unreachable.
    /// The neighbours are tried in a fixed order with x multiplied by <paramref name="ahead"/> (the sign of the move along x), so that
    /// where two ways cost the same a move and its mirror image across x choose mirror images, not both the same side of a block.
    /// </summary>
    private int Search(int start, int goal, Vector3 target, int ahead)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(visited);
            Array.Clear(closed);
            stamp = 1;
        }
        float tx = (target.X - Origin.X) / CellSize, tz = (target.Z - Origin.Y) / CellSize;
        open.Clear();
        visited[start] = stamp;
        cost[start] = 0;
        parent[start] = -1;
        open.Push(start, Heuristic(start % Width, start / Width, tx, tz) * EstimateWeight);
        int nearest = start;
        float nearestDistance = float.PositiveInfinity;
        while (open.Count > 0)
        {
            int current = open.Pop();
            if (closed[current] == stamp)
            {
                continue;
            }
            closed[current] = stamp;
            if (current == goal)
            {
                return goal;
            }
            int cx = current % Width, cz = current / Width;
            float h = Heuristic(cx, cz, tx, tz);
            if (h < nearestDistance)
            {
                nearestDistance = h;
                nearest = current;
            }
            for (int i = 0; i < 8; i++)
            {
                int nx = cx + (ahead * StepX[i]), nz = cz + StepZ[i];
                if (!IsWalkable(nx, nz) || (i >= 4 && (!walkable[(cz * Width) + nx] || !walkable[(nz * Width) + cx])))
                {
                    continue;
                }
                int next = (nz * Width) + nx;
                if (closed[next] == stamp)
                {
                    continue;
                }
                float g = cost[current] + (i >= 4 ? Sqrt2 : 1f);
                if (visited[next] != stamp || g < cost[next])
                {
                    visited[next] = stamp;
                    cost[next] = g;
                    parent[next] = current;
                    open.Push(next, g + (Heuristic(nx, nz, tx, tz) * EstimateWeight));
                }
            }
        }
        return nearest;
    }

    /// <summary>Octile distance in cells from a cell's middle to the target.</summary>
    private static float Heuristic(int x, int z, float tx, float tz)
    {
        float dx = MathF.Abs(x + 0.5f - tx), dz = MathF.Abs(z + 0.5f - tz);
        return dx > dz ? dx + ((Sqrt2 - 1) * dz) : dz + ((Sqrt2 - 1) * dx);
    }

    /// <summary>
    /// String pulling: from each corner, the farthest cell of the route still in sight becomes the next corner.
    /// The farthest cell is found by doubling the reach and then halving the gap, so a long straight stretch
    /// costs a few sight tests instead of one per cell.
    /// </summary>
    private void Straighten(Vector3 from, Vector3 end, NavPath path)
    {
        path.Add(from);
        Vector3 anchor = from;
        int i = 1;
        while (i < cellPath.Count && !LineOfSight(anchor, end))
        {
            int good = i, bad = -1, reach = 1;
            while (good + reach < cellPath.Count)
            {
                if (!LineOfSight(anchor, Center(good + reach, from.Y)))
                {
                    bad = good + reach;
                    break;
                }
                good += reach;
                reach *= 2;
            }
            if (bad < 0 && good < cellPath.Count - 1)
            {
                bad = cellPath.Count; // the last cell is beyond the doubling: search up to the end
            }
            while (bad - good > 1)
            {
                int mid = (good + bad) / 2;
                if (LineOfSight(anchor, Center(mid, from.Y)))
                {
                    good = mid;
                }
                else
                {
                    bad = mid;
                }
            }
            anchor = Center(good, from.Y);
            path.Add(anchor);
            i = good + 1;
        }
        path.Add(end);
    }

    private Vector3 Center(int routeIndex, float y) => CellCenter(cellPath[routeIndex] % Width, cellPath[routeIndex] / Width, y);

    /// <summary>A min-heap of cell indices by priority, sized for every cell once (stale entries are skipped on pop).</summary>
    private sealed class BinaryHeap(int capacity)
    {
        private (int Item, float Priority)[] items = new (int, float)[Math.Max(16, capacity)];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int item, float priority)
        {
            if (Count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }
            int i = Count++;
            while (i > 0)
            {
                int up = (i - 1) / 2;
                if (items[up].Priority <= priority)
                {
                    break;
                }
                items[i] = items[up];
                i = up;
            }
            items[i] = (item, priority);
        }

        public int Pop()
        {
            int top = items[0].Item;
            var last = items[--Count];
            int i = 0;
            while (true)
            {
                int child = (2 * i) + 1;
                if (child >= Count)
                {
                    break;
                }
                if (child + 1 < Count && items[child + 1].Priority < items[child].Priority)
                {
                    child++;
                }
                if (items[child].Priority >= last.Priority)
                {
                    break;
                }
                items[i] = items[child];
                i = child;
            }
            if (Count > 0)
            {
                items[i] = last;
            }
            return top;
        }
    }
}
