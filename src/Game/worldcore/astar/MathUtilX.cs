using BrelGameEngine.Drawing;

namespace Tools.AStar;

/// <summary>Straight-line helpers of the path smoother, all in 32-bit float.</summary>
public static class MathUtilX
{
    /// <summary>The message raised when a line cannot be solved for the asked coordinate.</summary>
    public const string PerpendicularLineMessage = "两点所确定直线垂直于y轴，不能根据x值得到y值";

    public static float getSlope(PointF ponit1, PointF point2) => (point2.y - ponit1.y) / (point2.x - ponit1.x);

    /// <summary>
    /// The line through two points: type 0 gives y of x, type 1 gives x of y, any other type null.
    /// Raises <see cref="InvalidOperationException"/> when the line runs parallel to the asked axis.
    /// </summary>
    public static CalcLineHandler? getLineFunc(PointF ponit1, PointF point2, int type)
    {
        if (type != 0 && type != 1)
        {
            return null;
        }

        float x1 = ponit1.x, y1 = ponit1.y;
        if (x1 == point2.x)
        {
            if (type == 0)
            {
                throw new InvalidOperationException(PerpendicularLineMessage);
            }

            return _ => x1;
        }

        if (y1 == point2.y)
        {
            if (type == 1)
            {
                throw new InvalidOperationException(PerpendicularLineMessage);
            }

            return _ => y1;
        }

        float a = (y1 - point2.y) / (x1 - point2.x);
        float b = y1 - (a * x1);
        return type == 0 ? x => (a * x) + b : y => (y - b) / a;
    }
}
