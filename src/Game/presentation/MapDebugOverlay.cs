using System.Numerics;
using BrelGameEngine.GameEngine.Data;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Input;
using KnightLane.Engine.Rendering;
using Tools.AStar;

/// <summary>
/// A debug view of the current map, switched on and off with the G key: an outline on every blocked cell of the
/// walkability grid and, for each registered unit that is moving, the route of its storyboard.
/// </summary>
public sealed class MapDebugOverlay : Component
{
    /// <summary>Whether the overlay is drawn; the G key flips it.</summary>
    public bool visible;

    /// <summary>Height above the ground at which the lines are drawn, in world units.</summary>
    public float height = 0.06f;

    public Color blockedColor = new(1f, 0.25f, 0.2f);

    public Color pathColor = new(1f, 0.9f, 0.2f);

    public bool Visible { get => visible; set => visible = value; }

    protected override void LateUpdate()
    {
        if (Scene.Input.GetKeyDown(Key.G))
        {
            visible = !visible;
        }

        if (!visible || GameManager.Instance?.MapData is not { } map)
        {
            return;
        }

        DrawBlockedCells(map);
        DrawRoutes(map);
    }

    private void DrawBlockedCells(MapData map)
    {
        if (map._fixedObstruction is not { } walk)
        {
            return;
        }

        float cell = map._gridSize / 100f, inset = cell * 0.1f;
        for (int x = 0; x < walk.GetLength(0); x++)
        {
            for (int y = 0; y < walk.GetLength(1); y++)
            {
                if (walk[x, y] != 0)
                {
                    continue;
                }

                float x0 = (x * cell) + inset, x1 = ((x + 1) * cell) - inset;
                float z0 = (y * cell) + inset, z1 = ((y + 1) * cell) - inset;
                Line(x0, z0, x1, z0, blockedColor);
                Line(x1, z0, x1, z1, blockedColor);
                Line(x1, z1, x0, z1, blockedColor);
                Line(x0, z1, x0, z0, blockedColor);
            }
        }
    }

    /// <summary>Each unit's route: from where its move started through the centre of every cell still on the list.</summary>
    private void DrawRoutes(MapData map)
    {
        float cell = map._gridSize / 100f;
        foreach (SceneObject obj in GameManager.entityList.Values)
        {
            if (!EngineObject.IsAlive(obj) || obj.GetComponent<Fighter>() is not { } unit
                || StoryBoard.FindStoryBoard(unit.Name) is not { IsCompleted: false, Path: { Count: > 0 } path } board)
            {
                continue;
            }

            var from = new Vector2(board.OriginPosX / 100f, board.OriginPosY / 100f);
            foreach (ANode node in path)
            {
                var to = new Vector2((node.x + 0.5f) * cell, (node.y + 0.5f) * cell);
                Line(from.X, from.Y, to.X, to.Y, pathColor);
                from = to;
            }
        }
    }

    private void Line(float x0, float z0, float x1, float z1, Color color) =>
        DebugLines.Draw(new Vector3(x0, height, z0), new Vector3(x1, height, z1), color);
}
