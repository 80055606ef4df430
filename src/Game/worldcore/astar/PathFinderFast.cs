using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BrelGameEngine.Drawing;

namespace Tools.AStar;

/// <summary>
/// A* over a byte grid (0 blocked, other values the cost of entering) with a work matrix of its own,
/// allocated once with the finder, followed by path straightening. Grid sides must be powers of two.
/// </summary>
public class PathFinderFast
{
    /// <summary>Raised by the constructor for a grid whose sides are not powers of two.</summary>
    public const string InvalidGridMessage = "Invalid Grid, size in X and Y must be power of 2";

    // A search without labels labels its grid after closing one cell in this many: 2,048 on 256 × 256, where routed
    // searches of random maps close at most a few hundred, and closing that many costs about twice the labelling.
    private const int LabelAfterClosedShare = 32;

    private static readonly sbyte[,] EightDirections = { { 0, -1 }, { 1, 0 }, { 0, 1 }, { -1, 0 }, { 1, -1 }, { 1, 1 }, { -1, 1 }, { -1, -1 } };
    private static readonly sbyte[,] FourDirections = { { 0, -1 }, { 1, 0 }, { 0, 1 }, { -1, 0 } };

    // The work matrix, one entry per cell in each array: estimate, cost so far, the cell reached from, and the
    // status (mOpenValue open, mOpenValue + 1 closed, anything else untouched by this search).
    private readonly int[] mF;
    private readonly int[] mG;
    private readonly int[] mParent;
    private readonly int[] mStatus;
    private int mOpenValue;
    private readonly GridReach mReach;
    private readonly RouteStraightener mStraightener;
    private readonly object searchLock = new();
    private readonly byte[,] mGrid;
    private readonly OpenList mOpen;
    private readonly List<PathFinderNode> mClose = [];
    private readonly ushort mGridX;
    private readonly ushort mGridY;
    private readonly ushort mGridYLog2;

    private volatile bool mStop;
    private bool mStopped = true;
    private HeuristicFormula mFormula = HeuristicFormula.DiagonalShortCut;
    private bool mDiagonals = true;
    private sbyte[,] mDirection = EightDirections;
    private int mHEstimate = 2;
    private bool mPunishChangeDirection;
    private bool mReopenCloseNodes = true;
    private bool mTieBreaker;
    private bool mHeavyDiagonals;
    private int mSearchLimit = 2000;

    /// <summary>Creates a finder on <paramref name="grid"/>; raises for a missing grid or sides that are not powers of two.</summary>
    public PathFinderFast(byte[,] grid)
    {
        if (grid is null)
        {
            throw new ArgumentNullException(nameof(grid), "Grid cannot be null");
        }

        int sizeX = grid.GetLength(0), sizeY = grid.GetLength(1);
        if (!IsPowerOfTwo(sizeX) || !IsPowerOfTwo(sizeY))
        {
            throw new ArgumentException($"{InvalidGridMessage} (got {sizeX} x {sizeY})", nameof(grid));
        }

        mGrid = grid;
        mGridX = (ushort)sizeX;
        mGridY = (ushort)sizeY;
        mGridYLog2 = (ushort)BitOperations.Log2((uint)sizeY);

        int cells = sizeX * sizeY;
        // Only the status must start cleared: a search reads F, G and the parent of a cell only after it has set them.
        mF = GC.AllocateUninitializedArray<int>(cells);
        mG = GC.AllocateUninitializedArray<int>(cells);
        mParent = GC.AllocateUninitializedArray<int>(cells);
        mStatus = new int[cells];
        mOpen = new OpenList(mF, Math.Min(cells, 1 << 14));
        mReach = new GridReach(sizeX, sizeY);
        // The route's costs are copied into its nodes before it is straightened, so the straightener may note the
        // nodes in G: a search reads a cell's G only after it has written it.
        mStraightener = new RouteStraightener(cells, mG);
    }

    /// <summary>Observers of a running search; called only while <see cref="DebugProgress"/> or <see cref="DebugFoundPath"/> is set.</summary>
    public event PathFinderDebugHandler? PathFinderDebug;

    /// <summary>The walkability grid the finder searches.</summary>
    public byte[,] Grid => mGrid;

    /// <summary>Number of entries of this finder's work matrix: one per cell.</summary>
    public int WorkMatrixLength => mF.Length;

    public bool Stopped => mStopped;

    public HeuristicFormula Formula { get => mFormula; set => mFormula = value; }

    /// <summary>Whether the eight-neighbourhood is used; setting it swaps the neighbour table.</summary>
    public bool Diagonals
    {
        get => mDiagonals;
        set
        {
            mDiagonals = value;
            mDirection = value ? EightDirections : FourDirections;
        }
    }

    /// <summary>Whether a diagonal step costs 2.41 times the cell value.</summary>
    public bool HeavyDiagonals { get => mHeavyDiagonals; set => mHeavyDiagonals = value; }

    /// <summary>Weight of the heuristic.</summary>
    public int HeuristicEstimate { get => mHEstimate; set => mHEstimate = value; }

    public bool PunishChangeDirection { get => mPunishChangeDirection; set => mPunishChangeDirection = value; }

    public bool ReopenCloseNodes { get => mReopenCloseNodes; set => mReopenCloseNodes = value; }

    public bool TieBreaker { get => mTieBreaker; set => mTieBreaker = value; }

    /// <summary>Maximum number of closed cells before the search gives up.</summary>
    public int SearchLimit { get => mSearchLimit; set => mSearchLimit = value; }

    /// <summary>A plain value for the caller; the search does not write it.</summary>
    public double CompletedTime { get; set; }

    public bool DebugProgress { get; set; }

    public bool DebugFoundPath { get; set; }

    /// <summary>Optional per-cell penalty source [X, Y].</summary>
    public int[,]? Punish { get; set; }

    /// <summary>Base of the per-cell penalty.</summary>
    public int MaxNum { get; set; }

    public bool EnablePunish { get; set; }

    /// <summary>Abandons a running search at its next iteration.</summary>
    public void FindPathStop() => mStop = true;

    /// <summary>The per-cell penalty: MaxNum − min(Punish[x, y], 3) when enabled, else 0.</summary>
    public int GetPunishNum(int x, int y)
    {
        int[,]? punish = Punish;
        if (!EnablePunish || punish is null)
        {
            return 0;
        }

        return MaxNum - Math.Min(punish[x, y], 3);
    }

    /// <summary>The straightened route from start to end (cells), or null when there is none or the search gave up.</summary>
    public List<PathFinderNode>? FindPath(Point start, Point end)
    {
        lock (searchLock)
        {
            return Search(start, end) ? [.. mClose] : null;
        }
    }

    /// <summary>The same search as <see cref="FindPath(Point, Point)"/>, the route written into <paramref name="route"/> (cleared first); false when there is none.</summary>
    public bool FindPath(Point start, Point end, List<PathFinderNode> route)
    {
        ArgumentNullException.ThrowIfNull(route);
        lock (searchLock)
        {
            route.Clear();
            if (!Search(start, end))
            {
                return false;
            }
            route.AddRange(mClose);
            return true;
        }
    }

    /// <summary>Reverses the route, drops the middle of straight runs and replaces stretches with a clear line of sight by that line.</summary>
    public static List<PathFinderNode>? Floyd(List<PathFinderNode>? path, byte[,] grid)
    {
        if (path is null || path.Count == 0)
        {
            return null;
        }

        ArgumentNullException.ThrowIfNull(grid);
        path = ReverseList(path);
        foreach (PathFinderNode node in path)
        {
            if ((uint)node.X >= (uint)grid.GetLength(0) || (uint)node.Y >= (uint)grid.GetLength(1))
            {
                throw new ArgumentOutOfRangeException(nameof(path), $"the node ({node.X},{node.Y}) lies outside the {grid.GetLength(0)} x {grid.GetLength(1)} grid");
            }
        }

        // A straightener of its own: the finder's reuses its work arrays, which a plain call does not have.
        new RouteStraightener(grid.Length, new int[grid.Length]).Straighten(path, grid);
        return path;
    }

    /// <summary>Whether a blocked cell lies on the segment between the centres of two cells.</summary>
    public static bool hasBarrier(byte[,] grid, int startX, int startY, int endX, int endY)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (startX == endX && startY == endY)
        {
            return false;
        }

        if (grid[endX, endY] == 0)
        {
            return true;
        }

        return LineOfSight.HasBarrier(LineOfSight.Cells(grid), grid.GetLength(0), grid.GetLength(1), startX, startY, endX, endY);
    }

    /// <summary>The cells a point touches: four on a grid corner, two on a grid line, else one.</summary>
    public static List<ANode> getNodesUnderPoint(float xPos, float yPos)
    {
        Span<int> xs = stackalloc int[4];
        Span<int> ys = stackalloc int[4];
        int n = LineOfSight.CellsUnderPoint(xPos, yPos, xs, ys);
        var nodes = new List<ANode>(n);
        for (int i = 0; i < n; i++)
        {
            nodes.Add(new ANode(xs[i], ys[i]));
        }

        return nodes;
    }

    /// <summary>A new list with the nodes in reverse order.</summary>
    public static List<PathFinderNode> ReverseList(List<PathFinderNode> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var reversed = new List<PathFinderNode>(path.Count);
        for (int i = path.Count - 1; i >= 0; i--)
        {
            reversed.Add(path[i]);
        }

        return reversed;
    }

    /// <summary>Writes the difference n1 − n2 of the two cells into target.</summary>
    public static void FloydVector(ref PathFinderNode target, PathFinderNode n1, PathFinderNode n2)
    {
        target.X = n1.X - n2.X;
        target.Y = n1.Y - n2.Y;
    }

    // Leaves the smoothed route in mClose when it finds one.
    private bool Search(Point start, Point end)
    {
        // A new pair of status values per search stands for clearing the work arrays: entries of earlier
        // searches hold smaller values and count as untouched.
        if (mOpenValue >= int.MaxValue - 2)
        {
            Array.Clear(mStatus);
            mOpenValue = 0;
        }

        mOpenValue += 2;
        int openValue = mOpenValue, closedValue = mOpenValue + 1;

        bool found = false;
        mStop = false;
        mStopped = false;
        int closeNodeCounter = 0;
        mOpen.Clear();
        mClose.Clear();

        bool debugProgress = DebugProgress && PathFinderDebug is not null;
        if (debugProgress)
        {
            PathFinderDebug!(0, 0, start.x, start.y, PathFinderNodeType.Start, -1, -1);
            PathFinderDebug!(0, 0, end.x, end.y, PathFinderNodeType.End, -1, -1);
        }

        if (!InGrid(start) || !InGrid(end))
        {
            // A cell outside the grid has no entry in the work matrix: there is no route to or from it.
            mStopped = true;
            return false;
        }

        int location = Index(start.x, start.y);
        int startLocation = location;
        int endLocation = Index(end.x, end.y);
        // The grid is compared with the copy the reach labels were made from only when an answer depends on it:
        // when earlier labels say the end cannot be reached, and when this search has closed its share of cells.
        bool refreshed = false;
        if (location != endLocation)
        {
            bool none = mGrid[end.x, end.y] == 0;
            if (!none && mReach.HasLabelsFor(mDiagonals) && !mReach.CanReachByLabels(location, endLocation))
            {
                mReach.Refresh(mGrid, mDiagonals);
                refreshed = true;
                none = mReach.Labelled && !mReach.CanReach(location, endLocation);
            }

            if (none)
            {
                // No route: the search would have expanded (and, with an overestimating heuristic, reopened)
                // every cell of the other side before giving the same answer.
                mStopped = true;
                return false;
            }
        }

        // Unless labels of this very grid said yes, the search starts at once and asks the labels only when it has
        // closed a share of the cells that routed searches do not come near, labelling the grid first if need be;
        // it then stops if the end cannot be reached, and later searches on the same grid answer up front. Labels
        // never change a result, only how soon "none" comes.
        int labelAt = refreshed && mReach.Labelled ? -1 : Math.Max(1, mF.Length / LabelAfterClosedShare);

        int[] fs = mF, gs = mG, parents = mParent, status = mStatus;
        gs[location] = 0;
        fs[location] = mHEstimate;
        parents[location] = location;
        status[location] = openValue;
        mOpen.Push(location);

        byte[,] grid = mGrid;
        ref byte cells = ref MemoryMarshal.GetArrayDataReference(grid);
        int gridX = mGridX, gridY = mGridY, yMask = mGridY - 1, yLog2 = mGridYLog2;
        int endX = end.x, endY = end.y;
        sbyte[,] direction = mDirection;
        int neighbours = mDiagonals ? 8 : 4;
        Span<int> dxs = stackalloc int[8];
        Span<int> dys = stackalloc int[8];
        Span<int> steps = stackalloc int[8];
        for (int i = 0; i < neighbours; i++)
        {
            dxs[i] = direction[i, 0];
            dys[i] = direction[i, 1];
            steps[i] = (dxs[i] << yLog2) + dys[i];
        }

        bool reopen = mReopenCloseNodes, heavyDiagonals = mHeavyDiagonals, punishTurns = mPunishChangeDirection, tieBreaker = mTieBreaker;
        bool penalties = EnablePunish && Punish is not null;
        // The movement code's options (plain costs, no turn or cell penalty, no tie breaker) take the short way.
        bool plain = !heavyDiagonals && !punishTurns && !penalties && !tieBreaker;
        HeuristicFormula formula = mFormula;
        bool manhattan = formula is not (HeuristicFormula.MaxDXDY or HeuristicFormula.DiagonalShortCut or HeuristicFormula.Euclidean
            or HeuristicFormula.EuclideanNoSQR or HeuristicFormula.Custom1);
        int estimate = mHEstimate, searchLimit = mSearchLimit;
        ref int f0 = ref MemoryMarshal.GetArrayDataReference(fs);
        ref int g0 = ref MemoryMarshal.GetArrayDataReference(gs);
        ref int p0 = ref MemoryMarshal.GetArrayDataReference(parents);
        ref int s0 = ref MemoryMarshal.GetArrayDataReference(status);
        while (mOpen.Count > 0 && !mStop)
        {
            location = mOpen.Pop();
            if (Unsafe.Add(ref s0, location) == closedValue)
            {
                continue;
            }

            int locationX = location >> yLog2;
            int locationY = location & yMask;
            if (debugProgress)
            {
                PathFinderDebug!(0, 0, locationX, locationY, PathFinderNodeType.Current, -1, -1);
            }

            if (location == endLocation)
            {
                Unsafe.Add(ref s0, location) = closedValue;
                found = true;
                break;
            }

            if (closeNodeCounter > searchLimit)
            {
                mStopped = true;
                return false;
            }

            int locationG = Unsafe.Add(ref g0, location);
            // Away from the border every neighbour lies on the grid, and its index is the cell's plus a fixed step.
            if (plain && manhattan && (uint)(locationX - 1) < (uint)(gridX - 2) && (uint)(locationY - 1) < (uint)(gridY - 2))
            {
                for (int i = 0; i < neighbours; i++)
                {
                    int newLocation = location + steps[i];
                    byte cost = Unsafe.Add(ref cells, newLocation);
                    if (cost == 0)
                    {
                        continue;
                    }

                    int newStatus = Unsafe.Add(ref s0, newLocation);
                    int newG = locationG + cost;
                    if (newStatus == closedValue ? !reopen || Unsafe.Add(ref g0, newLocation) <= newG
                        : newStatus == openValue && Unsafe.Add(ref g0, newLocation) <= newG)
                    {
                        continue;
                    }

                    int newX = locationX + dxs[i], newY = locationY + dys[i];
                    Unsafe.Add(ref p0, newLocation) = location;
                    Unsafe.Add(ref g0, newLocation) = newG;
                    int fNew = newG + (estimate * (Math.Abs(newX - endX) + Math.Abs(newY - endY)));
                    Unsafe.Add(ref f0, newLocation) = fNew;
                    if (debugProgress)
                    {
                        PathFinderDebug!(locationX, locationY, newX, newY, PathFinderNodeType.Open, fNew, newG);
                    }

                    mOpen.Push(newLocation);
                    Unsafe.Add(ref s0, newLocation) = openValue;
                }
            }
            else
            {
                int horizontal = punishTurns ? locationX - (parents[location] >> yLog2) : 0;
                for (int i = 0; i < neighbours; i++)
                {
                    int newX = locationX + dxs[i];
                    int newY = locationY + dys[i];
                    if ((uint)newX >= (uint)gridX || (uint)newY >= (uint)gridY)
                    {
                        continue;
                    }

                    int newLocation = (newX << yLog2) + newY;
                    int newStatus = status[newLocation];
                    if (newStatus == closedValue && !reopen)
                    {
                        continue;
                    }

                    byte cost = Unsafe.Add(ref cells, newLocation);
                    if (cost == 0)
                    {
                        continue;
                    }

                    int newG = locationG + (heavyDiagonals && i > 3 ? (int)(cost * 2.41) : cost);
                    if (punishTurns)
                    {
                        int away = Math.Abs(newX - endX) + Math.Abs(newY - endY);
                        if (newX != locationX && horizontal == 0)
                        {
                            newG += away;
                        }

                        if (newY != locationY && horizontal != 0)
                        {
                            newG += away;
                        }
                    }

                    if (penalties)
                    {
                        newG += GetPunishNum(newX, newY);
                    }

                    if ((newStatus == openValue || newStatus == closedValue) && gs[newLocation] <= newG)
                    {
                        continue;
                    }

                    parents[newLocation] = location;
                    gs[newLocation] = newG;
                    int h = Heuristic(formula, estimate, Math.Abs(newX - endX), Math.Abs(newY - endY));
                    if (tieBreaker)
                    {
                        int dx1 = locationX - endX, dy1 = locationY - endY;
                        int dx2 = start.x - endX, dy2 = start.y - endY;
                        int cross = Math.Abs((dx1 * dy2) - (dx2 * dy1));
                        h = (int)(h + (cross * 0.001));
                    }

                    fs[newLocation] = newG + h;
                    if (debugProgress)
                    {
                        PathFinderDebug!(locationX, locationY, newX, newY, PathFinderNodeType.Open, newG + h, newG);
                    }

                    mOpen.Push(newLocation);
                    status[newLocation] = openValue;
                }
            }

            closeNodeCounter++;
            status[location] = closedValue;
            if (debugProgress)
            {
                PathFinderDebug!(0, 0, locationX, locationY, PathFinderNodeType.Close, fs[location], gs[location]);
            }

            if (closeNodeCounter == labelAt)
            {
                if (!refreshed)
                {
                    mReach.Refresh(grid, mDiagonals);
                }

                if (!mReach.CanReach(startLocation, endLocation))
                {
                    mStopped = true;
                    return false;
                }
            }
        }

        if (!found)
        {
            mStopped = true;
            return false;
        }

        CollectRoute(end);
        // The smoothing of Floyd, done in the finder's own list so that only the short result is allocated.
        mClose.Reverse();
        mStraightener.Straighten(mClose, grid);
        mStopped = true;
        return true;
    }

    /// <summary>Walks back from the end along the recorded parents into the scratch list (end first).</summary>
    private void CollectRoute(Point end)
    {
        bool debugPath = DebugFoundPath && PathFinderDebug is not null;
        int location = Index(end.x, end.y);
        while (true)
        {
            int parent = mParent[location];
            var node = new PathFinderNode
            {
                F = mF[location],
                G = mG[location],
                H = 0,
                X = location >> mGridYLog2,
                Y = location & (mGridY - 1),
                PX = parent >> mGridYLog2,
                PY = parent & (mGridY - 1),
            };
            mClose.Add(node);
            if (debugPath)
            {
                PathFinderDebug!(node.PX, node.PY, node.X, node.Y, PathFinderNodeType.Path, node.F, node.G);
            }

            if (parent == location)
            {
                return;
            }

            location = parent;
        }
    }

    private static int Heuristic(HeuristicFormula formula, int e, int dx, int dy)
    {
        switch (formula)
        {
            case HeuristicFormula.MaxDXDY:
                return e * Math.Max(dx, dy);
            case HeuristicFormula.DiagonalShortCut:
                int diagonal = Math.Min(dx, dy);
                return (2 * e * diagonal) + (e * (dx + dy - (2 * diagonal)));
            case HeuristicFormula.Euclidean:
                return (int)(e * Math.Sqrt(((double)dx * dx) + ((double)dy * dy)));
            case HeuristicFormula.EuclideanNoSQR:
                return (int)(e * (((double)dx * dx) + ((double)dy * dy)));
            case HeuristicFormula.Custom1:
                int o = Math.Abs(dx - dy);
                int d = Math.Abs(((dx + dy) - o) / 2);
                return e * (d + o + dx + dy);
            default:
                return e * (dx + dy);
        }
    }

    // Cells are numbered as the grid stores them (along Y within each X), so a cell's number is also where its cost is.
    private int Index(int x, int y) => (x << mGridYLog2) + y;

    private bool InGrid(Point p) => (uint)p.x < mGridX && (uint)p.y < mGridY;

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
