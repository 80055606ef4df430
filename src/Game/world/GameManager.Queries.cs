using BrelGameEngine.Drawing;
using BrelGameEngine.GameEngine.Data;
using KnightLane.Engine;

/// <summary>Range tests and area queries of the registry (positions in map units, radii in cells).</summary>
public partial class GameManager
{
    private int GridSize => _mapData?._gridSize ?? 100;

    /// <summary>Whether the whole-cell distance from the attacker's cell to ((int)targetX, (int)targetY) is at most <paramref name="range"/>.</summary>
    public bool GoalInRange(SceneObject attackerObj, float targetX, float targetY, float range)
    {
        Fighter unit = RequireUnit(attackerObj, nameof(attackerObj));
        int gs = GridSize;
        var cell = new Point(unit.cx / gs, unit.cy / gs);
        return (int)SpatialUtils.GetTwoPointDistance(cell, new Point((int)targetX, (int)targetY)) <= range;
    }

    /// <summary>The same test as <see cref="GoalInRange"/>.</summary>
    public bool GoalInOriginRange(SceneObject attackerObj, float targetX, float targetY, float range) =>
        GoalInRange(attackerObj, targetX, targetY, range);

    /// <summary><see cref="GoalInRange"/> toward the target; the start is not used.</summary>
    public bool TargetInRange(SceneObject attackerObj, float startX, float startY, float targetX, float targetY, float range) =>
        GoalInRange(attackerObj, targetX, targetY, range);

    public bool TargetInOriginRange(SceneObject attackerObj, float targetX, float targetY, float range) =>
        GoalInOriginRange(attackerObj, targetX, targetY, range);

    /// <summary>The units filed in one cell, in filing order; empty outside the grid.</summary>
    public List<SceneObject> findEntitys(int gridX, int gridY)
    {
        var found = new List<SceneObject>();
        AppendCell(gridX, gridY, found);
        return found;
    }

    /// <summary>The units of the square of cells within <paramref name="radius"/> cells of the map point's cell (rows outer).</summary>
    public List<SceneObject> findEntitys(int toX, int toY, int radius)
    {
        var found = new List<SceneObject>();
        MapGrid? grid = _mapData?._mapGrid;
        int gs = GridSize;
        int cx = toX / gs, cy = toY / gs;
        if (grid is null || toX < 0 || toY < 0 || cx >= grid.MapGridXNum || cy >= grid.MapGridYNum)
        {
            return found;
        }

        AppendSquare(cx, cy, radius, found);
        return found;
    }

    /// <summary>As <see cref="findEntitys(int, int, int)"/>, bounded by the map's straight-run size.</summary>
    public List<SceneObject> findEntitysInArea(int toX, int toY, int radius)
    {
        var found = new List<SceneObject>();
        MapData? map = _mapData;
        if (map is null || toX < 0 || toY < 0 || toX >= map._gridWidthX * map._gridSize || toY >= map._gridWidthY * map._gridSize)
        {
            return found;
        }

        AppendSquare(toX / map._gridSize, toY / map._gridSize, radius, found);
        return found;
    }

    /// <summary>The square of cells of <see cref="findEntitysInArea"/> (not a circle).</summary>
    public List<SceneObject> LookupEntityInCircle(int toX, int toY, int radius) => findEntitysInArea(toX, toY, radius);

    /// <summary>Units within <paramref name="radius"/> cells in the sector of width <paramref name="angle"/> the unit faces, plus those within 1 cell.</summary>
    public List<SceneObject> LookupEntitysInCircleByAngle(SceneObject entityObj, int toX, int toY, int radius, float angle)
    {
        List<SceneObject> candidates = findEntitys(toX, toY, radius);
        if (candidates.Count == 0)
        {
            return candidates;
        }

        Fighter unit = RequireUnit(entityObj, nameof(entityObj));
        double lo = 0, hi = 0;
        if (angle > 0 && angle < 360)
        {
            SpatialUtils.SectorAround(unit.Dir * 45.0, angle, out lo, out hi);
        }

        var center = new Point(toX, toY);
        var taken = new List<SceneObject>();
        foreach (SceneObject candidate in candidates)
        {
            if (UnitOf(candidate) is not { } other)
            {
                continue;
            }

            Point p = other.Coordinate;
            if (inCircleByAngle(p, center, radius, lo, hi) || inCircle(p, center, 1))
            {
                taken.Add(candidate);
            }
        }

        return taken;
    }

    /// <summary>Units in the rectangle of <paramref name="radius"/> cells by <paramref name="width"/> cells ahead of the unit, plus those within 1 cell.</summary>
    public List<SceneObject> LookupEntitysInSquare(SceneObject entityObj, float radius, float width)
    {
        Fighter unit = RequireUnit(entityObj, nameof(entityObj));
        int r = (int)radius, w = (int)width;
        Point u = unit.Coordinate;
        List<SceneObject> candidates = findEntitys(u.x, u.y, r);
        Point ahead = GetAPointInCircle(u, r, unit.YAngle);
        var middle = new Point((u.x + ahead.x) / 2, (u.y + ahead.y) / 2);
        int dx = ahead.x - u.x, dy = ahead.y - u.y;

        var taken = new List<SceneObject>();
        foreach (SceneObject candidate in candidates)
        {
            if (UnitOf(candidate) is not { } other)
            {
                continue;
            }

            Point t = other.Coordinate;
            if (inSquare(middle, t, r, w, dx, dy) || inCircle(t, u, 1))
            {
                taken.Add(candidate);
            }
        }

        return taken;
    }

    /// <summary>The bearing from p0 to p1, clockwise from map up (pi taken as 3.14159).</summary>
    public double getCircelAngle(Point p0, Point p1) => SpatialUtils.CircleAngle(p0, p1, 3.14159);

    public bool inAngleRange(double angle, double loAngle, double hiAngle) => SpatialUtils.InAngleRange(angle, loAngle, hiAngle);

    /// <summary>As <see cref="SpatialUtils.GetAngleRangeByDirection"/>, but a limit outside (0, 360) gives lo = hi = 0 (the whole circle).</summary>
    public void getAngleRangeByDirection(int direction, double angleLimit, out double loAngle, out double hiAngle)
    {
        if (angleLimit <= 0 || angleLimit >= 360)
        {
            loAngle = hiAngle = 0;
            return;
        }

        SpatialUtils.SectorAround(direction * 45.0, angleLimit, out loAngle, out hiAngle);
    }

    public bool inCircleByAngle(Point target, Point center, int radius, double loAngle, double hiAngle) =>
        inAngleRange(getCircelAngle(center, target), loAngle, hiAngle) && inCircle(target, center, radius);

    public double getTowPointDistance(Point start, Point end) => SpatialUtils.GetTwoPointDistance(start, end);

    /// <summary>(gridSize × radius)² &gt;= dx² + dy², inclusive.</summary>
    public bool inCircle(Point target, Point center, int radius) => SpatialUtils.WithinCells(target, center, radius, GridSize);

    /// <summary>Whether the target lies in the rectangle centred on <paramref name="center"/>, radius cells long along the direction and width cells across (with a 30-unit margin).</summary>
    public bool inSquare(Point center, Point target, int radius, int width, int directionX, int directionY)
    {
        double d = getTowPointDistance(center, target);
        int length = (int)Math.Sqrt(((double)directionX * directionX) + ((double)directionY * directionY));
        if (length < 1)
        {
            return false;
        }

        long along = (((long)directionX * (target.x - center.x)) + ((long)directionY * (target.y - center.y))) / length;
        long whole = (long)d;
        double across = Math.Sqrt(Math.Max(0, (whole * whole) - (along * along)));
        long r = (long)GridSize * radius, w = (long)GridSize * width;
        long side = (long)across - 30;
        return -r / 2 <= along && along <= r / 2 && -w / 2 <= side && side <= w / 2;
    }

    /// <summary>The point <paramref name="r"/> cells from <paramref name="center"/> at bearing <paramref name="ao"/> degrees.</summary>
    public Point GetAPointInCircle(Point center, int r, double ao)
    {
        double radians = ao * 3.141592653589793 / 180.0;
        int gs = GridSize;
        return new Point(center.x + (int)(Math.Sin(radians) * r * gs), center.y + (int)(Math.Cos(radians) * r * gs));
    }

    private static Fighter RequireUnit(SceneObject obj, string argument) =>
        UnitOf(obj) ?? throw new ArgumentException($"'{obj?.Name}' carries no unit", argument);

    private void AppendSquare(int cx, int cy, int radius, List<SceneObject> into)
    {
        for (int y = cy - radius; y <= cy + radius; y++)
        {
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                AppendCell(x, y, into);
            }
        }
    }

    private void AppendCell(int gridX, int gridY, List<SceneObject> into)
    {
        if (_mapData?._mapGrid?.FindObjectsView(gridX, gridY) is not { } filed)
        {
            return;
        }

        foreach (BaseGameObject obj in filed)
        {
            if (EngineObject.IsAlive(obj))
            {
                into.Add(obj.SceneObject);
            }
        }
    }
}
