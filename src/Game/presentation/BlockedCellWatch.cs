using System.Numerics;
using System.Text;
using BrelGameEngine.GameEngine.Data;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Logging;
using Tools.AStar;

/// <summary>
/// Warns once each time a registered unit walks into a cell that the walkability grid blocks (or that lies off
/// the grid), with the unit's position and route. A unit within <see cref="tolerance"/> of the cell's border is
/// not counted: routes may graze the corner of a blocked cell, and map positions are whole hundredths, so a unit
/// passing a corner can read as standing on it for a frame.
/// </summary>
public sealed class BlockedCellWatch : Component
{
    /// <summary>The words of every warning, for people and tools that read the log.</summary>
    public const string WarningText = "stands on the blocked cell";

    /// <summary>How far into a blocked cell a unit may be before it counts, as a fraction of a cell.</summary>
    public float tolerance = 0.05f;

    private readonly Dictionary<string, (int X, int Y)> reported = [];

    /// <summary>Whether the walkability grid blocks the cell, counting cells off the grid as blocked.</summary>
    public static bool IsBlocked(MapData map, int x, int y) => !map.IsWalkable(x, y);

    /// <summary>The blocked cell that a ground point (world x, z) lies in deeper than <paramref name="margin"/> cells, if any.</summary>
    public static (int X, int Y)? BlockedCellUnder(MapData map, Vector2 point, float margin)
    {
        float size = map._gridSize / 100f;
        float gx = point.X / size, gy = point.Y / size;
        int x = (int)MathF.Floor(gx), y = (int)MathF.Floor(gy);
        float fx = gx - x, fy = gy - y;
        bool inside = fx > margin && fx < 1 - margin && fy > margin && fy < 1 - margin;
        return inside && IsBlocked(map, x, y) ? (x, y) : null;
    }

    protected override void LateUpdate()
    {
        if (GameManager.Instance?.MapData is not { _fixedObstruction: not null } map)
        {
            return;
        }

        foreach (SceneObject obj in GameManager.entityList.Values)
        {
            if (!EngineObject.IsAlive(obj) || obj.GetComponent<Fighter>() is not { } unit)
            {
                continue;
            }

            Vector3 p = unit.Transform.Position;
            if (BlockedCellUnder(map, new Vector2(p.X, p.Z), tolerance) is not { } cell)
            {
                // Mostly no unit stands on a blocked cell: then no name is looked up at all.
                if (reported.Count > 0)
                {
                    reported.Remove(unit.Name);
                }
            }
            else if (!reported.TryGetValue(unit.Name, out var last) || last != cell)
            {
                reported[unit.Name] = cell;
                Log.Warning($"{unit.Name} {WarningText} {cell.X}_{cell.Y} at {p} on its route {RouteOf(unit)}");
            }
        }
    }

    /// <summary>The unit's current route as a path string from where its move started, or "none".</summary>
    private static string RouteOf(Fighter unit)
    {
        if (StoryBoard.FindStoryBoard(unit.Name) is not { Path: { } path } board)
        {
            return "none";
        }

        var text = new StringBuilder($"{board.OriginPosX / 100}_{board.OriginPosY / 100}");
        foreach (ANode node in path)
        {
            text.Append('|').Append(node.x).Append('_').Append(node.y);
        }

        return text.ToString();
    }
}
