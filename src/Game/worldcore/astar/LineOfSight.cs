using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tools.AStar;

/// <summary>
/// The straightening's line-of-sight test on a byte grid [X, Y] read through its flat storage (x * height + y):
/// the segment between two cell centres is sampled in 32-bit float at the first cell's centre and at every grid
/// line of the longer axis after it, and each sample looks at the cells it touches; cells outside count as blocked.
/// </summary>
internal static class LineOfSight
{
    public static ReadOnlySpan<byte> Cells(byte[,] grid) =>
        MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(grid), grid.Length);

    /// <summary>Whether a blocked cell lies on the segment between the centres of the two cells.</summary>
    public static bool HasBarrier(ReadOnlySpan<byte> cells, int width, int height, int startX, int startY, int endX, int endY)
    {
        if (startX == endX && startY == endY)
        {
            return false;
        }

        if (Blocked(cells, width, height, endX, endY))
        {
            return true;
        }

        // Every cell a sample touches lies within a cell of the box of the two ends: away from the border no look-up
        // needs a bounds check.
        bool inside = Math.Min(startX, endX) >= 1 && Math.Min(startY, endY) >= 1
            && Math.Max(startX, endX) <= width - 2 && Math.Max(startY, endY) <= height - 2;
        return inside
            ? AnySampleBlocked<OnTheGrid>(cells, width, height, startX, startY, endX, endY)
            : AnySampleBlocked<MaybeOffTheGrid>(cells, width, height, startX, startY, endX, endY);
    }

    // The samples of HasBarrier; each is computed on its own, so asking them from both ends inwards gives the same
    // answer and finds a blocked cell next to either end (where most lines that miss are stopped) after a sample or two.
    private static bool AnySampleBlocked<TCells>(ReadOnlySpan<byte> cells, int width, int height, int startX, int startY, int endX, int endY)
        where TCells : struct, ICellLookup
    {
        float x1 = startX + 0.5f, y1 = startY + 0.5f, x2 = endX + 0.5f, y2 = endY + 0.5f;
        bool vertical = x1 == x2;
        bool horizontal = !vertical && y1 == y2;
        float a = vertical || horizontal ? 0f : (y1 - y2) / (x1 - x2);
        float b = y1 - (a * x1);
        if (Math.Abs(endX - startX) > Math.Abs(endY - startY))
        {
            // y as a function of x; the line is not vertical here. Samples after the first lie on vertical grid lines.
            int lo = Math.Min(startX, endX), hi = Math.Max(startX, endX);
            float first = lo + 0.5f;
            if (AnyBlockedUnderPoint<TCells>(cells, width, height, first, horizontal ? y1 : (a * first) + b))
            {
                return true;
            }

            for (int l = lo + 1, h = hi; l <= h; l++, h--)
            {
                if (OnVerticalLineBlocked<TCells>(cells, width, height, h, horizontal ? y1 : (a * h) + b)
                    || (l != h && OnVerticalLineBlocked<TCells>(cells, width, height, l, horizontal ? y1 : (a * l) + b)))
                {
                    return true;
                }
            }
        }
        else
        {
            // x as a function of y; the line is not horizontal here. Samples after the first lie on horizontal grid lines.
            int lo = Math.Min(startY, endY), hi = Math.Max(startY, endY);
            float first = lo + 0.5f;
            if (AnyBlockedUnderPoint<TCells>(cells, width, height, vertical ? x1 : (first - b) / a, first))
            {
                return true;
            }

            for (int l = lo + 1, h = hi; l <= h; l++, h--)
            {
                if (OnHorizontalLineBlocked<TCells>(cells, width, height, vertical ? x1 : (h - b) / a, h)
                    || (l != h && OnHorizontalLineBlocked<TCells>(cells, width, height, vertical ? x1 : (l - b) / a, l)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The sides of a cell whose neighbour is free, for <see cref="BlockedNearAnEnd"/>: 1 +x, 2 -x, 4 +y, 8 -y.</summary>
    public static int OpenSides(ReadOnlySpan<byte> cells, int width, int height, int x, int y) =>
        (Blocked(cells, width, height, x + 1, y) ? 0 : 1) | (Blocked(cells, width, height, x - 1, y) ? 0 : 2)
        | (Blocked(cells, width, height, x, y + 1) ? 0 : 4) | (Blocked(cells, width, height, x, y - 1) ? 0 : 8);

    /// <summary>
    /// True when <see cref="HasBarrier"/> is certainly true for the segment between the two cells because a cell next
    /// to an end that the samples nearest that end touch is blocked (the ends' <see cref="OpenSides"/> given); false
    /// says nothing. Along the longer axis (n cells), the samples 0.5 and 1.5 cells from an end fall at a distance
    /// from its centre line that integer arithmetic gives, at least 0.5 / n off the edges of the row or column they
    /// touch unless they fall on a corner; the float error of a sample, below 6e-7 times the grid's longer side,
    /// stays inside that while n times that side is at most 2^18. Samples on a corner, segments as long along both
    /// axes and longer segments are left to the full test.
    /// </summary>
    public static bool BlockedNearAnEnd(ReadOnlySpan<byte> cells, int width, int height, int startX, int startY, int startOpen, int endX, int endY, int endOpen)
    {
        int dx = endX - startX, dy = endY - startY;
        int ax = Math.Abs(dx), ay = Math.Abs(dy);
        int side = Math.Max(width, height);
        if (ax > ay)
        {
            if (ax * side > 1 << 18)
            {
                return false;
            }

            int toEnd = dx > 0 ? 1 : 2, toStart = dx > 0 ? 2 : 1;
            if ((startOpen & toEnd) == 0 || (endOpen & toStart) == 0)
            {
                return true;
            }

            int step = dx > 0 ? 1 : -1;
            return ax >= 2
                && (SecondSampleBlockedAlongX(cells, width, height, startX, startY, step, dy, ax)
                    || SecondSampleBlockedAlongX(cells, width, height, endX, endY, -step, -dy, ax));
        }

        if (ay > ax)
        {
            if (ay * side > 1 << 18)
            {
                return false;
            }

            int toEnd = dy > 0 ? 4 : 8, toStart = dy > 0 ? 8 : 4;
            if ((startOpen & toEnd) == 0 || (endOpen & toStart) == 0)
            {
                return true;
            }

            int step = dy > 0 ? 1 : -1;
            return ay >= 2
                && (SecondSampleBlockedAlongY(cells, width, height, startX, startY, step, dx, ay)
                    || SecondSampleBlockedAlongY(cells, width, height, endX, endY, -step, -dx, ay));
        }

        return false;
    }

    public static bool Blocked(ReadOnlySpan<byte> cells, int width, int height, int x, int y) =>
        (uint)x >= (uint)width || (uint)y >= (uint)height || cells[(x * height) + y] == 0;

    /// <summary>The cells a point touches: four on a grid corner, two on a grid line, else one.</summary>
    public static int CellsUnderPoint(float xPos, float yPos, Span<int> xs, Span<int> ys)
    {
        int x = (int)xPos, y = (int)yPos;
        bool onVertical = IsWhole(xPos);
        bool onHorizontal = IsWhole(yPos);
        if (onVertical && onHorizontal)
        {
            xs[0] = x - 1; ys[0] = y - 1;
            xs[1] = x; ys[1] = y - 1;
            xs[2] = x - 1; ys[2] = y;
            xs[3] = x; ys[3] = y;
            return 4;
        }

        if (onVertical)
        {
            xs[0] = x - 1; ys[0] = y;
            xs[1] = x; ys[1] = y;
            return 2;
        }

        if (onHorizontal)
        {
            xs[0] = x; ys[0] = y - 1;
            xs[1] = x; ys[1] = y;
            return 2;
        }

        xs[0] = x; ys[0] = y;
        return 1;
    }

    // Whether any cell the point touches (the cells of CellsUnderPoint) is blocked.
    private static bool AnyBlockedUnderPoint<TCells>(ReadOnlySpan<byte> cells, int width, int height, float xPos, float yPos)
        where TCells : struct, ICellLookup
    {
        int x = (int)xPos, y = (int)yPos;
        bool onVertical = IsWhole(xPos);
        bool onHorizontal = IsWhole(yPos);
        if (onVertical && onHorizontal)
        {
            return TCells.Blocked(cells, width, height, x - 1, y - 1) || TCells.Blocked(cells, width, height, x, y - 1)
                || TCells.Blocked(cells, width, height, x - 1, y) || TCells.Blocked(cells, width, height, x, y);
        }

        if (onVertical)
        {
            return TCells.Blocked(cells, width, height, x - 1, y) || TCells.Blocked(cells, width, height, x, y);
        }

        return onHorizontal
            ? TCells.Blocked(cells, width, height, x, y - 1) || TCells.Blocked(cells, width, height, x, y)
            : TCells.Blocked(cells, width, height, x, y);
    }

    // The sample on the vertical grid line 1.5 cells from (x, y) towards the other end (step ±1 along x, across the
    // other end's dy over n columns) lies (n + 3 dy) / 2n rows above the cell's lower edge and touches the cells of
    // that row in the two columns beside the line.
    private static bool SecondSampleBlockedAlongX(ReadOnlySpan<byte> cells, int width, int height, int x, int y, int step, int dy, int n)
    {
        int numerator = n + (3 * dy), denominator = 2 * n;
        if (numerator % denominator == 0)
        {
            return false;
        }

        int row = y + (int)Math.Floor((double)numerator / denominator);
        return Blocked(cells, width, height, x + step, row) || Blocked(cells, width, height, x + (2 * step), row);
    }

    // The same across a horizontal grid line 1.5 cells from (x, y) along y.
    private static bool SecondSampleBlockedAlongY(ReadOnlySpan<byte> cells, int width, int height, int x, int y, int step, int dx, int n)
    {
        int numerator = n + (3 * dx), denominator = 2 * n;
        if (numerator % denominator == 0)
        {
            return false;
        }

        int column = x + (int)Math.Floor((double)numerator / denominator);
        return Blocked(cells, width, height, column, y + step) || Blocked(cells, width, height, column, y + (2 * step));
    }

    // The cells a point on the vertical grid line x touches (those of AnyBlockedUnderPoint): two, four on a corner.
    private static bool OnVerticalLineBlocked<TCells>(ReadOnlySpan<byte> cells, int width, int height, int x, float yPos)
        where TCells : struct, ICellLookup
    {
        int y = (int)yPos;
        return TCells.Blocked(cells, width, height, x - 1, y) || TCells.Blocked(cells, width, height, x, y)
            || (IsWhole(yPos) && (TCells.Blocked(cells, width, height, x - 1, y - 1) || TCells.Blocked(cells, width, height, x, y - 1)));
    }

    // The cells a point on the horizontal grid line y touches: two, four on a corner.
    private static bool OnHorizontalLineBlocked<TCells>(ReadOnlySpan<byte> cells, int width, int height, float xPos, int y)
        where TCells : struct, ICellLookup
    {
        int x = (int)xPos;
        return TCells.Blocked(cells, width, height, x, y - 1) || TCells.Blocked(cells, width, height, x, y)
            || (IsWhole(xPos) && (TCells.Blocked(cells, width, height, x - 1, y - 1) || TCells.Blocked(cells, width, height, x - 1, y)));
    }

    // A point lies on a grid line when its fraction is 0; comparing with the truncation avoids a float remainder.
    private static bool IsWhole(float v) => v == MathF.Truncate(v);

    /// <summary>How the samples look a cell up.</summary>
    private interface ICellLookup
    {
        static abstract bool Blocked(ReadOnlySpan<byte> cells, int width, int height, int x, int y);
    }

    /// <summary>Cells that may lie off the grid, which count as blocked.</summary>
    private readonly struct MaybeOffTheGrid : ICellLookup
    {
        public static bool Blocked(ReadOnlySpan<byte> cells, int width, int height, int x, int y) => LineOfSight.Blocked(cells, width, height, x, y);
    }

    /// <summary>Cells known to lie on the grid.</summary>
    private readonly struct OnTheGrid : ICellLookup
    {
        public static bool Blocked(ReadOnlySpan<byte> cells, int width, int height, int x, int y) =>
            Unsafe.Add(ref MemoryMarshal.GetReference(cells), (x * height) + y) == 0;
    }
}
