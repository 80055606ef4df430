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

        float x1 = startX + 0.5f, y1 = startY + 0.5f, x2 = endX + 0.5f, y2 = endY + 0.5f;
        bool vertical = x1 == x2;
        bool horizontal = !vertical && y1 == y2;
        float a = vertical || horizontal ? 0f : (y1 - y2) / (x1 - x2);
        float b = y1 - (a * x1);
        if (Math.Abs(endX - startX) > Math.Abs(endY - startY))
        {
            // y as a function of x; the line is not vertical here.
            int lo = Math.Min(startX, endX), hi = Math.Max(startX, endX);
            for (int x = lo; x <= hi; x++)
            {
                float xs = x == lo ? x + 0.5f : x;
                if (AnyBlockedUnderPoint(cells, width, height, xs, horizontal ? y1 : (a * xs) + b))
                {
                    return true;
                }
            }
        }
        else
        {
            // x as a function of y; the line is not horizontal here.
            int lo = Math.Min(startY, endY), hi = Math.Max(startY, endY);
            for (int y = lo; y <= hi; y++)
            {
                float ys = y == lo ? y + 0.5f : y;
                if (AnyBlockedUnderPoint(cells, width, height, vertical ? x1 : (ys - b) / a, ys))
                {
                    return true;
                }
            }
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
    private static bool AnyBlockedUnderPoint(ReadOnlySpan<byte> cells, int width, int height, float xPos, float yPos)
    {
        int x = (int)xPos, y = (int)yPos;
        bool onVertical = IsWhole(xPos);
        bool onHorizontal = IsWhole(yPos);
        if (onVertical && onHorizontal)
        {
            return Blocked(cells, width, height, x - 1, y - 1) || Blocked(cells, width, height, x, y - 1)
                || Blocked(cells, width, height, x - 1, y) || Blocked(cells, width, height, x, y);
        }

        if (onVertical)
        {
            return Blocked(cells, width, height, x - 1, y) || Blocked(cells, width, height, x, y);
        }

        return onHorizontal
            ? Blocked(cells, width, height, x, y - 1) || Blocked(cells, width, height, x, y)
            : Blocked(cells, width, height, x, y);
    }

    // A point lies on a grid line when its fraction is 0; comparing with the truncation avoids a float remainder.
    private static bool IsWhole(float v) => v == MathF.Truncate(v);
}
