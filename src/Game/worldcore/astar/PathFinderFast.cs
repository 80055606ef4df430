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
    private readonly int[] mSteps; // the index offsets of the neighbour table's rows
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
        mSteps = new int[8];
        for (int i = 0; i < 8; i++)
        {
            mSteps[i] = (EightDirections[i, 0] << mGridYLog2) + EightDirections[i, 1];
        }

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
        mStop = false;
        mStopped = false;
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

        mG[location] = 0;
        mF[location] = mHEstimate;
        mParent[location] = location;
        mStatus[location] = mOpenValue;
        mOpen.Push(location);

        // The movement code's options (plain cell costs, the Manhattan estimate, no penalties, no tie breaker) with
        // nobody observing run a loop of their own: few enough working values to stay in registers.
        bool plain = !mHeavyDiagonals && !mPunishChangeDirection && !(EnablePunish && Punish is not null) && !mTieBreaker
            && mFormula is not (HeuristicFormula.MaxDXDY or HeuristicFormula.DiagonalShortCut or HeuristicFormula.Euclidean
                or HeuristicFormula.EuclideanNoSQR or HeuristicFormula.Custom1);
        bool found = plain && !debugProgress
            ? RunPlain(startLocation, endLocation, end.x, end.y, labelAt, refreshed)
            : RunWithOptions(start, end, startLocation, endLocation, labelAt, refreshed, debugProgress);
        if (!found)
        {
            mStopped = true;
            return false;
        }

        CollectRoute(end);
        // The smoothing of Floyd, done in the finder's own list so that only the short result is allocated.
        mClose.Reverse();
        mStraightener.Straighten(mClose, mGrid);
        mStopped = true;
        return true;
    }

    /// <summary>The search with plain costs and the Manhattan estimate, unobserved; true when it reached the end.</summary>
    private bool RunPlain(int startLocation, int endLocation, int endX, int endY, int labelAt, bool refreshed)
    {
        ref byte cells = ref MemoryMarshal.GetArrayDataReference(mGrid);
        ref int f0 = ref MemoryMarshal.GetArrayDataReference(mF);
        ref int g0 = ref MemoryMarshal.GetArrayDataReference(mG);
        ref int p0 = ref MemoryMarshal.GetArrayDataReference(mParent);
        ref int s0 = ref MemoryMarshal.GetArrayDataReference(mStatus);
        ref int steps = ref MemoryMarshal.GetArrayDataReference(mSteps);
        int neighbours = mDiagonals ? 8 : 4;
        int openValue = mOpenValue, closedValue = openValue + 1;
        int yLog2 = mGridYLog2, yMask = mGridY - 1, innerX = mGridX - 2, innerY = mGridY - 2;
        int estimate = mHEstimate, searchLimit = mSearchLimit, closed = 0;
        bool reopen = mReopenCloseNodes;
        OpenList open = mOpen;
        while (open.Count > 0 && !mStop)
        {
            int location = open.Pop();
            if (Unsafe.Add(ref s0, location) == closedValue)
            {
                continue;
            }

            if (location == endLocation)
            {
                Unsafe.Add(ref s0, location) = closedValue;
                return true;
            }

            if (closed > searchLimit)
            {
                return false;
            }

            int locationX = location >> yLog2, locationY = location & yMask;
            int locationG = Unsafe.Add(ref g0, location);
            if ((uint)(locationX - 1) >= (uint)innerX || (uint)(locationY - 1) >= (uint)innerY)
            {
                // On the border some neighbours lie off the grid: the loop that checks each is slower but rare.
                RelaxOnBorder(location, locationX, locationY, locationG, endX, endY);
            }
            else
            {
                // Away from the border every neighbour lies on the grid, and its index is the cell's plus a fixed step.
                for (int i = 0; i < neighbours; i++)
                {
                    int newLocation = location + Unsafe.Add(ref steps, i);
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

                    Unsafe.Add(ref p0, newLocation) = location;
                    Unsafe.Add(ref g0, newLocation) = newG;
                    Unsafe.Add(ref f0, newLocation) = newG + (estimate * (Math.Abs((newLocation >> yLog2) - endX) + Math.Abs((newLocation & yMask) - endY)));
                    open.Push(newLocation);
                    Unsafe.Add(ref s0, newLocation) = openValue;
                }
            }

            closed++;
            Unsafe.Add(ref s0, location) = closedValue;
            if (closed == labelAt && !ReachableByLabels(refreshed, startLocation, endLocation))
            {
                return false;
            }
        }

        return false;
    }

    // The plain search's step from a cell on the border: each neighbour is checked against the grid first.
    private void RelaxOnBorder(int location, int locationX, int locationY, int locationG, int endX, int endY)
    {
        int closedValue = mOpenValue + 1;
        for (int i = 0; i < (mDiagonals ? 8 : 4); i++)
        {
            int newX = locationX + EightDirections[i, 0], newY = locationY + EightDirections[i, 1];
            if ((uint)newX >= mGridX || (uint)newY >= mGridY)
            {
                continue;
            }

            int newLocation = (newX << mGridYLog2) + newY;
            byte cost = mGrid[newX, newY];
            int newStatus = mStatus[newLocation];
            int newG = locationG + cost;
            if (cost == 0 || (newStatus == closedValue && (!mReopenCloseNodes || mG[newLocation] <= newG))
                || (newStatus == mOpenValue && mG[newLocation] <= newG))
            {
                continue;
            }

            mParent[newLocation] = location;
            mG[newLocation] = newG;
            mF[newLocation] = newG + (mHEstimate * (Math.Abs(newX - endX) + Math.Abs(newY - endY)));
            mOpen.Push(newLocation);
            mStatus[newLocation] = mOpenValue;
        }
    }

    // After a search has closed its share of cells: whether the labels say the end can be reached, made if need be.
    private bool ReachableByLabels(bool refreshed, int startLocation, int endLocation)
    {
        if (!refreshed)
        {
            mReach.Refresh(mGrid, mDiagonals);
        }

        return mReach.CanReach(startLocation, endLocation);
    }

    /// <summary>The search with any options and the debug observer; true when it reached the end.</summary>
    private bool RunWithOptions(Point start, Point end, int startLocation, int endLocation, int labelAt, bool refreshed, bool debugProgress)
    {
        int openValue = mOpenValue, closedValue = mOpenValue + 1, closeNodeCounter = 0;
        int[] fs = mF, gs = mG, parents = mParent, status = mStatus;
        byte[,] grid = mGrid;
        int gridX = mGridX, gridY = mGridY, yMask = mGridY - 1, yLog2 = mGridYLog2;
        int endX = end.x, endY = end.y;
        sbyte[,] direction = mDirection;
        int neighbours = mDiagonals ? 8 : 4;
        bool reopen = mReopenCloseNodes, heavyDiagonals = mHeavyDiagonals, punishTurns = mPunishChangeDirection, tieBreaker = mTieBreaker;
        bool penalties = EnablePunish && Punish is not null;
        HeuristicFormula formula = mFormula;
        int estimate = mHEstimate, searchLimit = mSearchLimit;
        while (mOpen.Count > 0 && !mStop)
        {
            int location = mOpen.Pop();
            if (status[location] == closedValue)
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
                status[location] = closedValue;
                return true;
            }

            if (closeNodeCounter > searchLimit)
            {
                return false;
            }

            int horizontal = punishTurns ? locationX - (parents[location] >> yLog2) : 0;
            int locationG = gs[location];
            for (int i = 0; i < neighbours; i++)
            {
                int newX = locationX + direction[i, 0];
                int newY = locationY + direction[i, 1];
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

                byte cost = grid[newX, newY];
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

            closeNodeCounter++;
            status[location] = closedValue;
            if (debugProgress)
            {
                PathFinderDebug!(0, 0, locationX, locationY, PathFinderNodeType.Close, fs[location], gs[location]);
            }

            if (closeNodeCounter == labelAt && !ReachableByLabels(refreshed, startLocation, endLocation))
            {
                return false;
            }
        }

        return false;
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
