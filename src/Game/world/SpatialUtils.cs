using System.Globalization;
using System.Numerics;
using BrelGameEngine.Drawing;
using BrelGameEngine.GameEngine.Data;
using KnightLane.Engine;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;
using Tools.AStar;

/// <summary>Static direction, sector, rotation, grid-search and path-string operations of the world model.</summary>
public static class SpatialUtils
{
    private const double RadToDeg = 180.0 / Math.PI;

    /// <summary>The direction from the current point toward the target by exact comparisons; NaN gives up.</summary>
    public static Directions GetDirectionByTan(double targetX, double targetY, double currentX, double currentY)
    {
        if (targetX < currentX)
        {
            if (targetY < currentY)
            {
                return Directions.DR_DOWNLEFT;
            }

            return targetY > currentY ? Directions.DR_UPLEFT : targetY == currentY ? Directions.DR_LEFT : Directions.DR_UP;
        }

        if (targetX == currentX)
        {
            return targetY < currentY ? Directions.DR_DOWN : Directions.DR_UP;
        }

        if (targetX > currentX)
        {
            if (targetY < currentY)
            {
                return Directions.DR_DOWNRIGHT;
            }

            return targetY > currentY ? Directions.DR_UPRIGHT : targetY == currentY ? Directions.DR_RIGHT : Directions.DR_UP;
        }

        return Directions.DR_UP;
    }

    /// <summary>Maps a yaw in degrees (-180..180) to a direction by 45-degree sectors, lower bounds inclusive.</summary>
    public static Directions GetDirByEuler(float angleValue)
    {
        float a = angleValue;
        if (a >= -22.5f && a < 22.5f)
        {
            return Directions.DR_UP;
        }

        if (a >= 22.5f && a < 67.5f)
        {
            return Directions.DR_UPRIGHT;
        }

        if (a >= 67.5f && a < 112.5f)
        {
            return Directions.DR_RIGHT;
        }

        if (a >= 112.5f && a < 157.5f)
        {
            return Directions.DR_DOWNRIGHT;
        }

        if (a >= 157.5f || a < -157.5f)
        {
            return Directions.DR_DOWN;
        }

        if (a >= -157.5f && a < -112.5f)
        {
            return Directions.DR_DOWNLEFT;
        }

        if (a >= -112.5f && a < -67.5f)
        {
            return Directions.DR_LEFT;
        }

        return a >= -67.5f && a < -22.5f ? Directions.DR_UPLEFT : Directions.DR_UP;
    }

    /// <summary>The yaw rotation of a direction value 0..7; identity for any other value.</summary>
    public static Quaternion GetQuaternionByDir(int dir)
    {
        if ((uint)dir >= 8u)
        {
            return Quaternion.Identity;
        }

        int yaw = dir * 45;
        return YawRotation(yaw > 180 ? yaw - 360 : yaw);
    }

    /// <summary>The rotation's yaw in whole degrees, 0..359.</summary>
    public static int GetYAngle(Quaternion rotation)
    {
        double x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        double yaw = Math.Atan2(2.0 * ((x * z) + (w * y)), 1.0 - (2.0 * ((x * x) + (y * y)))) * RadToDeg;
        if (yaw < 0)
        {
            yaw += 360.0;
        }

        // Float quaternions carry rounding noise: 45 degrees may come back as 44.99999, which must not
        // fall into the sector below.
        int angle = (int)Math.Round(yaw, 3);
        if (angle < 0)
        {
            angle += 360;
        }

        return angle >= 360 ? angle - 360 : angle;
    }

    /// <summary>The pure yaw rotation for an angle in degrees; angles above 180 are taken as angle − 360.</summary>
    public static Quaternion GetRotaionByAngle(int angle) => YawRotation(angle > 180 ? angle - 360 : angle);

    /// <summary>The rotation that looks along the ground vector from one map point to another.</summary>
    public static Quaternion GetRotationByTwoPoint(Point orig, Point dest) =>
        EulerMath.LookRotation(new Vector3((dest.x / 100f) - (orig.x / 100f), 0f, (dest.y / 100f) - (orig.y / 100f)));

    /// <summary>The bearing from p0 to p1 in degrees clockwise from map up, in [0, 360); 0 for equal points.</summary>
    public static double GetCircleAngle(Point p0, Point p1) => CircleAngle(p0, p1, Math.PI);

    /// <summary>The sector of width <paramref name="angleLimit"/> centred on the direction's bearing; a crossing of 0 gives lo &gt; hi.</summary>
    public static void GetAngleRangeByDirection(int direction, double angleLimit, out double loAngle, out double hiAngle)
    {
        if (angleLimit <= 0 || angleLimit >= 360)
        {
            loAngle = 0;
            hiAngle = 360;
            return;
        }

        SectorAround(direction * 45.0, angleLimit, out loAngle, out hiAngle);
    }

    /// <summary>Whether an angle lies in the sector [lo, hi], both ends inclusive; lo &gt;= hi is a sector across 0.</summary>
    public static bool InAngleRange(double angle, double loAngle, double hiAngle)
    {
        if (loAngle < hiAngle)
        {
            return loAngle <= angle && angle <= hiAngle;
        }

        return (loAngle <= angle && angle < 360) || (angle >= 0 && angle <= hiAngle);
    }

    /// <summary>Whether the target lies in the sector and within <paramref name="radius"/> cells of the centre (inclusive).</summary>
    public static bool InCircleByAngle(Point target, Point center, int radius, double loAngle, double hiAngle) =>
        InAngleRange(GetCircleAngle(center, target), loAngle, hiAngle)
        && WithinCells(target, center, radius, CurrentMap.GridSize);

    public static double GetTwoPointDistance(Point start, Point end)
    {
        double dx = end.x - start.x, dy = end.y - start.y;
        return Math.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>The point <paramref name="Lenght"/> map units from start toward end; start itself when the two are equal.</summary>
    public static Point GetExtensionPoint(Point start, Point end, double Lenght)
    {
        double d = GetTwoPointDistance(start, end);
        if (d == 0)
        {
            // No direction to extend along.
            return start;
        }

        double k = d / Lenght;
        return new Point((int)(start.x + ((end.x - start.x) / k)), (int)(start.y + ((end.y - start.y) / k)));
    }

    /// <summary>Whether the cell is blocked; false without a map, true for a cell outside the grid.</summary>
    public static bool OnObstructionByGrid(Point grid, MapData? currentMapData)
    {
        byte[,]? cells = currentMapData?._fixedObstruction;
        if (cells is null)
        {
            return false;
        }

        return !MapCells.IsWalkable(cells, grid.x, grid.y);
    }

    /// <summary>Whether the map point (clamped into the map) lies in a blocked cell; false without a map.</summary>
    public static bool OnObstruction(Point p, MapData? currentMapData)
    {
        if (currentMapData is null)
        {
            return false;
        }

        int x = Math.Clamp(p.x, 0, Math.Max(0, currentMapData._mapWidth));
        int y = Math.Clamp(p.y, 0, Math.Max(0, currentMapData._mapHeight));
        int size = currentMapData._gridSize;
        return OnObstructionByGrid(new Point(x / size, y / size), currentMapData);
    }

    /// <summary>The nearest cell whose grid byte is exactly 1, searched in square rings; the cell itself when none is found.</summary>
    public static Point GetAGridPointIn4Direction(Point gridPoint, MapData mapData)
    {
        ArgumentNullException.ThrowIfNull(mapData);
        byte[,]? cells = mapData._fixedObstruction;
        if (cells is null || !IsInside(cells, gridPoint.x, gridPoint.y)
            || gridPoint.x >= cells.GetLength(0) - 1 || gridPoint.y >= cells.GetLength(1) - 1)
        {
            return gridPoint;
        }

        if (cells[gridPoint.x, gridPoint.y] == 1)
        {
            return gridPoint;
        }

        Span<Point> ring = stackalloc Point[8];
        for (int d = 1; ; d++)
        {
            int x = gridPoint.x, y = gridPoint.y;
            ring[0] = new Point(x + d, y + d);
            ring[1] = new Point(x + d, y - d);
            ring[2] = new Point(x - d, y + d);
            ring[3] = new Point(x - d, y - d);
            ring[4] = new Point(x + d, y);
            ring[5] = new Point(x, y + d);
            ring[6] = new Point(x - d, y);
            ring[7] = new Point(x, y - d);
            bool anyTookPart = false;
            foreach (Point c in ring)
            {
                if (c.x < 0 || c.x >= mapData._gridSizeXNum || c.y < 0 || c.y >= mapData._gridSizeYNum
                    || !IsInside(cells, c.x, c.y))
                {
                    continue;
                }

                anyTookPart = true;
                if (cells[c.x, c.y] == 1)
                {
                    return c;
                }
            }

            if (!anyTookPart)
            {
                return gridPoint;
            }
        }
    }

    /// <summary>Parses a trimmed signed decimal integer; 0 when it does not parse.</summary>
    public static int SafeConvertToInt32(string? str) =>
        int.TryParse(str?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>Parses cells written X_Y and joined by "|" into a new list; malformed pieces are skipped.</summary>
    public static List<ANode> TransStringToPathArr(string? pathStr)
    {
        var nodes = new List<ANode>();
        if (string.IsNullOrEmpty(pathStr))
        {
            return nodes;
        }

        foreach (string piece in pathStr.Split('|'))
        {
            string[] parts = piece.Split('_');
            if (parts.Length == 2)
            {
                nodes.Add(new ANode(SafeConvertToInt32(parts[0]), SafeConvertToInt32(parts[1])));
            }
        }

        return nodes;
    }

    /// <summary>The ground under a world point: a line cast from height 50 down to −50 against the "Ground" layer only; (x, 0, z) when nothing is hit.</summary>
    public static Vector3 GetGroundPosition2(float x, float z)
    {
        var from = new Vector3(x, 50f, z);
        var to = new Vector3(x, -50f, z);
        DebugLines.Draw(from, to, Color.Red);
        return Physics.Linecast(from, to, out RaycastHit hit, Layers.GetMask("Ground")) ? hit.Point : new Vector3(x, 0f, z);
    }

    /// <summary>The bearing from p0 to p1 with the given value of pi (the registry keeps a coarser copy).</summary>
    internal static double CircleAngle(Point p0, Point p1, double pi)
    {
        if (p0 == p1)
        {
            return 0;
        }

        double a = Math.Atan2(Math.Abs(p1.y - p0.y), Math.Abs(p1.x - p0.x)) * 180.0 / pi;
        if (p1.x < p0.x)
        {
            return p1.y > p0.y ? 270 + a : 270 - a;
        }

        return p1.y > p0.y ? 90 - a : 90 + a;
    }

    /// <summary>Sector of the given width centred on a bearing, wrapped into [0, 360).</summary>
    internal static void SectorAround(double centre, double width, out double loAngle, out double hiAngle)
    {
        double h = width / 2;
        hiAngle = centre + h;
        if (hiAngle >= 360)
        {
            hiAngle -= 360;
        }

        loAngle = centre - h;
        if (loAngle < 0)
        {
            loAngle += 360;
        }
    }

    /// <summary>(gridSize × radius)² &gt;= dx² + dy², inclusive.</summary>
    internal static bool WithinCells(Point target, Point center, int radius, int gridSize)
    {
        long reach = (long)gridSize * radius;
        long dx = target.x - center.x, dy = target.y - center.y;
        return (reach * reach) >= (dx * dx) + (dy * dy);
    }

    private static Quaternion YawRotation(float degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees * MathF.PI / 180f, 0f, 0f);

    private static bool IsInside(byte[,] cells, int x, int y) => MapCells.IsInside(cells, x, y);
}
