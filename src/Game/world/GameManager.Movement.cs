using System.Numerics;
using Base;
using BrelGameEngine.Drawing;
using BrelGameEngine.GameEngine.Data;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using Tools.AStar;

/// <summary>Movement procedures: turning movement requests into storyboards and reporting their end to the unit's script.</summary>
public partial class GameManager
{
    /// <summary>
    /// Walks <paramref name="fighter"/> along a path string whose first cell is its own; the source, destination and
    /// direction arguments are not used. Any earlier move of the unit is dropped, even when the string has no cell to walk.
    /// </summary>
    public bool StartStoryboard(Fighter fighter, string pathString, int nSrcGridX, int nSrcGridY, int nDestGridX, int nDestGridY, int direction, long timeTick, int pathIndex) =>
        StartMove(fighter, SpatialUtils.TransStringToPathArr(pathString), timeTick, pathIndex, 0, recordRoute: false);

    /// <summary>The cell <paramref name="speed"/> cells from the unit's cell in direction <paramref name="dir"/>; its own cell for any other value.</summary>
    public void WalkNextPos(SceneObject obj, int dir, out int nX, out int nY, int speed)
    {
        Point cell = CellOf(RequireUnit(obj, nameof(obj)));
        nX = cell.x + (DirectionOffsets.Dx(dir) * speed);
        nY = cell.y + (DirectionOffsets.Dy(dir) * speed);
    }

    /// <summary>One cell in <paramref name="dir"/>, refused when another object is filed there (walkability is not consulted).</summary>
    public bool WalkTo(SceneObject obj, int dir)
    {
        Fighter unit = RequireUnit(obj, nameof(obj));
        WalkNextPos(obj, dir, out int nX, out int nY, 1);
        if (_mapData?._mapGrid is { } grid && !grid.CanMove(nX, nY))
        {
            return false;
        }

        Point cell = CellOf(unit);
        StartMove(unit, [new ANode(cell.x, cell.y), new ANode(nX, nY)], WorldClock.CorrectLocalTime(), 0, 0, recordRoute: false);
        return true;
    }

    /// <summary>One step toward a world point; standing on it, the unit turns one direction step (a quarter of the time counter-clockwise) and walks.</summary>
    public bool WalkToEntity(SceneObject obj, float fX, float fY)
    {
        Vector3 p = obj.Transform.LocalPosition;
        int x = (int)p.X, z = (int)p.Z, tx = (int)fX, tz = (int)fY;
        int dir;
        if (tx != x || tz != z)
        {
            if (tx < x)
            {
                dir = z < tz ? (int)Directions.DR_UPLEFT : tz < z ? (int)Directions.DR_DOWNLEFT : (int)Directions.DR_LEFT;
            }
            else if (tx > x)
            {
                dir = z < tz ? (int)Directions.DR_UPRIGHT : tz < z ? (int)Directions.DR_DOWNRIGHT : (int)Directions.DR_RIGHT;
            }
            else
            {
                dir = tz < z ? (int)Directions.DR_DOWN : (int)Directions.DR_UP;
            }
        }
        else
        {
            int facing = RequireUnit(obj, nameof(obj)).Dir;
            dir = ra.Range(0, 3) == 0 ? (facing == 0 ? 7 : facing - 1) : (facing == 7 ? 0 : facing + 1);
        }

        return WalkTo(obj, dir);
    }

    /// <summary>A two-cell run toward a target cell over walkable cells, never entering row or column 0.</summary>
    public bool Run(SceneObject hero, float targetX, float targetY)
    {
        Fighter unit = RequireUnit(hero, nameof(hero));
        Point cell = CellOf(unit);
        int d = (int)SpatialUtils.GetDirectionByTan(targetX, targetY, cell.x, cell.y);
        if (Instance is null || _mapData?._fixedObstruction is not { } walk)
        {
            return false;
        }

        Span<Point> steps = stackalloc Point[2];
        Point at = cell;
        for (int i = 0; i < 2; i++)
        {
            at = new Point(at.x + DirectionOffsets.Dx(d), at.y + DirectionOffsets.Dy(d));
            bool inside = at.x >= 1 && at.x < _mapData._gridWidthX && at.y >= 1 && at.y < _mapData._gridWidthY;
            if (!inside || !MapCells.IsWalkable(walk, at.x, at.y))
            {
                return false;
            }

            steps[i] = at;
        }

        StartMove(unit, [new ANode(cell.x, cell.y), new ANode(steps[0].x, steps[0].y), new ANode(steps[1].x, steps[1].y)],
            WorldClock.CorrectLocalTime(), 0, 0, recordRoute: false);
        return true;
    }

    /// <summary>Moves the unit from the cell ((int)startX, (int)startY) to ((int)targetX, (int)targetY), straight or by A*.</summary>
    public bool AutoMoveToPos(SceneObject sourceObj, float startX, float startY, float targetX, float targetY, long lifeTime) =>
        MoveProcedure(RequireUnit(sourceObj, nameof(sourceObj)), null, new Point((int)startX, (int)startY), new Point((int)targetX, (int)targetY), lifeTime);

    /// <summary>Moves the unit from its whole-unit cell to that of another object, straight or by A*.</summary>
    public bool AutoMoveToObj(SceneObject sourceObj, SceneObject targetObj, long lifeTime)
    {
        Vector3 from = sourceObj.Transform.LocalPosition, to = targetObj.Transform.LocalPosition;
        return MoveProcedure(RequireUnit(sourceObj, nameof(sourceObj)), UnitOf(targetObj), new Point((int)from.X, (int)from.Z), new Point((int)to.X, (int)to.Z), lifeTime);
    }

    /// <summary>
    /// Plans a route between two cells: straight when a probe of the line meets no blocked cell, otherwise by A*
    /// (Manhattan, diagonals, estimate 2). False for equal cells or no route; the unit's previous move then stays.
    /// A route whose walk from the unit's position would pass through a blocked cell is mended: the walk goes by
    /// the centre of the unit's cell, or a straight route is searched instead. Every other route stays as planned.
    /// </summary>
    public bool MoveProcedure(Fighter leader, Fighter? target, Point start, Point end, long lifeTime)
    {
        ArgumentNullException.ThrowIfNull((object?)leader, nameof(leader));
        if (start == end)
        {
            return false;
        }

        List<ANode>? path = LineBlocked(start, end) ? null : [new ANode(start.x, start.y), new ANode(end.x, end.y)];
        WalkStart? walk = path is null ? null : FirstLeg(leader, path);
        if (path is null || walk == WalkStart.Blocked)
        {
            // The sampled line can miss a blocked cell that the walk from the unit's position passes through: search then.
            if (SearchRouteFor(leader, start, end) is { } route)
            {
                path = route;
                walk = null;
            }
        }
        if (path is null)
        {
            return false;
        }

        walk ??= FirstLeg(leader, path);
        StartMove(leader, path, WorldClock.CorrectLocalTime(), 0, lifeTime, recordRoute: true, dropFirst: walk != WalkStart.FromCellCentre);
        return true;
    }

    /// <summary>How a move's walk may begin, see <see cref="FirstLeg"/>.</summary>
    private enum WalkStart
    {
        /// <summary>Straight from where the unit stands to the route's second cell, as every move walks.</summary>
        Direct,

        /// <summary>The direct walk passes through a blocked cell; by the centre of the route's first cell it does not.</summary>
        FromCellCentre,

        /// <summary>Both pass through a blocked cell.</summary>
        Blocked,
    }

    /// <summary>
    /// A move walks from the unit's map position (the corner of its cell, as <see cref="Fighter.cx"/> reads it)
    /// straight to the centre of the route's second cell, while routes are planned between cell centres; near a
    /// block that first leg can cut through a blocked cell. The walk then goes by the centre of the first cell.
    /// </summary>
    private WalkStart FirstLeg(Fighter unit, List<ANode> path)
    {
        if (path.Count < 2 || _mapData?._fixedObstruction is not { } walk)
        {
            return WalkStart.Direct;
        }
        int gs = GridSize;
        double ox = unit.cx / (double)gs, oy = unit.cy / (double)gs;
        double Centre(int cell) => ((gs * cell) + (gs / 2)) / (double)gs;
        double ax = Centre(path[0].x), ay = Centre(path[0].y), bx = Centre(path[1].x), by = Centre(path[1].y);
        if (!GridSegment.CrossesBlocked(walk, ox, oy, bx, by))
        {
            return WalkStart.Direct;
        }
        return GridSegment.CrossesBlocked(walk, ox, oy, ax, ay) || GridSegment.CrossesBlocked(walk, ax, ay, bx, by) ? WalkStart.Blocked : WalkStart.FromCellCentre;
    }

    /// <summary>
    /// Cells mirrored across the middle of the lane: cell x of one half is cell <c>LaneMirrorCells - 1 - x</c> of the
    /// other; 0 (the default, and on entering a map) when the map is not its own mirror image. With it, the Enemy
    /// side (camp 2) searches each route on the mirror image of its move and walks the found route mirrored back, so
    /// that where two ways cost the same the search's fixed order of neighbours chooses alike for both sides, each in
    /// its own half, instead of sending both round the same side of every block.
    /// </summary>
    public int LaneMirrorCells { get; set; }

    /// <summary>The searched route of the unit's move: the plain search, or for the Enemy side on a mirrored lane the mirrored one.</summary>
    private List<ANode>? SearchRouteFor(Fighter leader, Point start, Point end)
    {
        int m = LaneMirrorCells;
        byte[,]? walk = _mapData?._fixedObstruction;
        int width = walk?.GetLength(0) ?? 0;
        Point ms = new(m - 1 - start.x, start.y), me = new(m - 1 - end.x, end.y);
        if (m <= 0 || leader.EntityCamp != 2 || walk is null || ms.x < 0 || ms.x >= width || me.x < 0 || me.x >= width
            || SearchRoute(ms, me) is not { } mirrored)
        {
            return SearchRoute(start, end);
        }

        var route = new List<ANode>(mirrored.Count);
        foreach (ANode node in mirrored)
        {
            int x = m - 1 - node.x;
            ANode? last = route.Count > 0 ? route[^1] : null;
            if (x < 0 || x >= width || !MapCells.IsWalkable(walk, x, node.y)
                || (last is { } from && GridSegment.CrossesBlocked(walk, from.x + 0.5, from.y + 0.5, x + 0.5, node.y + 0.5)))
            {
                return SearchRoute(start, end); // the map is not quite its own mirror image here
            }
            route.Add(new ANode(x, node.y));
        }
        return route;
    }

    /// <summary>The A* route between two cells (Manhattan, diagonals, estimate 2), its first cell the start; null when there is none.</summary>
    private List<ANode>? SearchRoute(Point start, Point end)
    {
        byte[,] walk = _mapData?._fixedObstruction ?? throw new InvalidOperationException("the map has no walkability grid");
        int maxNum = Math.Max(_mapData._gridSizeXNum, _mapData._gridSizeYNum);
        var finder = WorldState.Current.FinderFor(walk, grid => new PathFinderFast(grid)
        {
            Formula = HeuristicFormula.Manhattan,
            Diagonals = true,
            ReopenCloseNodes = true,
            HeuristicEstimate = 2,
            SearchLimit = int.MaxValue,
            Punish = null,
            EnablePunish = false,
        });
        finder.MaxNum = maxNum;
        List<PathFinderNode> route = _routeScratch;
        if (!finder.FindPath(start, end, route))
        {
            return null;
        }

        var path = new List<ANode>(route.Count);
        foreach (PathFinderNode node in route)
        {
            path.Add(new ANode(node.X, node.Y));
        }
        return path;
    }

    /// <summary>Walks the first unit along the second one's last route, unless they stand within <paramref name="count"/> cells on both axes.</summary>
    public bool AutoFollow(SceneObject leaderObj, SceneObject targetObj, int count)
    {
        Fighter follower = RequireUnit(leaderObj, nameof(leaderObj));
        Fighter leader = RequireUnit(targetObj, nameof(targetObj));
        StoryBoard.RemoveStoryBoard(follower.Name);
        if (leader.APath is not { } route)
        {
            return false;
        }

        int reach = count * 100;
        if (Math.Abs(follower.cx - leader.cx) <= reach && Math.Abs(follower.cy - leader.cy) <= reach)
        {
            return false;
        }

        var board = new StoryBoard(follower.Name);
        board.Completed += MoveCompletedHandler;
        int gs = GridSize;
        if (board.Start(follower, route, gs, gs, WorldClock.CorrectLocalTime(), 0, 0))
        {
            board.Binding();
        }

        return true;
    }

    // One delegate for every move's completion, not a new one per move.
    private StoryBoardCompleteEventHandler MoveCompletedHandler => _moveCompleted ??= Move_Completed;

    /// <summary>The completion handler of every move: forwards the result to the unit's script ("onMoveComplete").</summary>
    public void Move_Completed(StoryBoard sender, int result)
    {
        if (sender?.MoveingObj is not Fighter unit || !EngineObject.IsAlive(unit))
        {
            WorldLog.Info("moveing obj is null");
            return;
        }

        if (unit.GetComponent<LuaBehaviour>() is not { } script)
        {
            WorldLog.Info("moveing obj is null ddd");
            return;
        }

        script.MoveComplete(result);
    }

    /// <summary>
    /// Prepares a route request: records the approach target and range on the attacker, moves the start and end
    /// cells off obstacles, and returns "startX_startY_endX_endY".
    /// </summary>
    public string GetNewPos(SceneObject attackerObj, SceneObject? enemyObj, float endX, float endY, float range)
    {
        Fighter attacker = RequireUnit(attackerObj, nameof(attackerObj));
        Fighter? target = UnitOf(enemyObj);
        attacker.TargetMoveObj = EngineObject.IsAlive(enemyObj) ? enemyObj : null;
        attacker.TargetMoveRange = attacker.TargetMoveObj is null ? 0 : range;

        Point s = CellOf(attacker);
        var e = new Point((int)endX, (int)endY);
        _mapData?._mapGrid?.RefreshObstruction(attacker, target);
        if (_mapData is { } map)
        {
            if (SpatialUtils.OnObstruction(new Point(attacker.cx, attacker.cy), map))
            {
                s = SpatialUtils.GetAGridPointIn4Direction(s, map);
            }

            if (SpatialUtils.OnObstruction(new Point(e.x * map._gridSize, e.y * map._gridSize), map))
            {
                e = SpatialUtils.GetAGridPointIn4Direction(e, map);
            }
        }

        return string.Join("_", s.x, s.y, e.x, e.y);
    }

    /// <summary>Sets the unit's logical facing toward a world point (x, z).</summary>
    public void LookTarget(SceneObject entityObj, float endX, float endY)
    {
        Fighter unit = RequireUnit(entityObj, nameof(entityObj));
        var v = new Vector3(endX - (unit.cx / 100f), 0f, endY - (unit.cy / 100f));
        if (v != Vector3.Zero)
        {
            unit.Rotation = KnightLane.Engine.EulerMath.LookRotation(v);
        }
    }

    /// <summary>The direction 0..7 from the whole start point toward the whole end point.</summary>
    public int GetDir(float startX, float startY, float endX, float endY) =>
        (int)SpatialUtils.GetDirectionByTan((int)endX, (int)endY, (int)startX, (int)startY);

    /// <summary>
    /// The common start of every move: drop the unit's previous move, drop the path's first cell, start and register.
    /// The recorded route is shared with the board unless the walk keeps its first cell.
    /// </summary>
    private bool StartMove(Fighter unit, List<ANode> path, long timeTick, int pathIndex, long lifeTime, bool recordRoute, bool dropFirst = true)
    {
        ArgumentNullException.ThrowIfNull((object?)unit, nameof(unit));
        StoryBoard.RemoveStoryBoard(unit.Name);
        var board = new StoryBoard(unit.Name);
        board.Completed += MoveCompletedHandler;
        if (dropFirst && path.Count > 0)
        {
            path.RemoveAt(0);
        }

        if (recordRoute)
        {
            // A walk that goes by its first cell's centre still keeps the route without that cell, so followers do not walk back to it.
            unit.APath = dropFirst || path.Count == 0 ? path : path.GetRange(1, path.Count - 1);
            unit.ATime = timeTick;
        }

        int gs = GridSize;
        if (!board.Start(unit, path, gs, gs, timeTick, pathIndex, lifeTime))
        {
            return false;
        }

        board.Binding();
        return true;
    }

    /// <summary>Samples the straight line between two cells every half cell; the first blocked sample blocks it.</summary>
    private bool LineBlocked(Point start, Point end)
    {
        double dist = SpatialUtils.GetTwoPointDistance(start, end);
        double a = Math.Atan2(end.y - start.y, end.x - start.x);
        double cos = Math.Cos(a), sin = Math.Sin(a);
        for (double b = 0.5; b <= dist; b += 0.5)
        {
            var sample = new Point(start.x + (int)(b * cos), start.y + (int)(b * sin));
            if (SpatialUtils.OnObstructionByGrid(sample, _mapData))
            {
                return true;
            }
        }

        return false;
    }

    private Point CellOf(Fighter unit)
    {
        int gs = GridSize;
        return new Point(unit.cx / gs, unit.cy / gs);
    }
}
