namespace Tools.AStar;

/// <summary>Straight walks over a walkability grid [x, y] whose cells are one unit wide, measured in cells.</summary>
public static class GridSegment
{
    /// <summary>
    /// Whether the straight walk from (x0, y0) to (x1, y1) passes through the inside of a blocked cell (0), or of
    /// a cell off the grid. Running along a blocked cell's edge or touching its corner does not count.
    /// </summary>
    public static bool CrossesBlocked(byte[,] grid, double x0, double y0, double x1, double y1)
    {
        ArgumentNullException.ThrowIfNull(grid);
        double xMin = Math.Min(x0, x1), xMax = Math.Max(x0, x1);
        bool vertical = xMin == xMax;
        if (vertical && IsWhole(xMin))
        {
            return false; // along a grid line
        }

        int firstColumn = (int)Math.Floor(xMin);
        int lastColumn = vertical ? firstColumn : (int)Math.Ceiling(xMax) - 1;
        for (int column = firstColumn; column <= lastColumn; column++)
        {
            // The part of the walk inside the column: x in (a, b), y between the ends of that part.
            double a = vertical ? xMin : Math.Max(column, xMin);
            double b = vertical ? xMax : Math.Min(column + 1, xMax);
            double ya = vertical ? y0 : YAt(x0, y0, x1, y1, a);
            double yb = vertical ? y1 : YAt(x0, y0, x1, y1, b);
            double lo = Math.Min(ya, yb), hi = Math.Max(ya, yb);
            int firstRow, lastRow;
            if (lo == hi)
            {
                if (IsWhole(lo))
                {
                    continue; // along a grid line
                }
                firstRow = lastRow = (int)Math.Floor(lo);
            }
            else
            {
                firstRow = (int)Math.Floor(lo);
                lastRow = (int)Math.Ceiling(hi) - 1;
            }
            for (int row = firstRow; row <= lastRow; row++)
            {
                if (Blocked(grid, column, row))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static double YAt(double x0, double y0, double x1, double y1, double x) => y0 + ((y1 - y0) * (x - x0) / (x1 - x0));

    private static bool IsWhole(double v) => v == Math.Floor(v);

    private static bool Blocked(byte[,] grid, int x, int y) =>
        (uint)x >= (uint)grid.GetLength(0) || (uint)y >= (uint)grid.GetLength(1) || grid[x, y] == 0;
}
