using System.Numerics;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Tweens;

/// <summary>Grid movement and position operations of a unit.</summary>
public partial class Fighter
{
    /// <summary>Seconds of the turning tweens of <see cref="UpdateRotation"/> and <see cref="LookTarget"/>.</summary>
    public const float TurnSeconds = 0.5f;

    /// <summary>Seconds of the scale tween of <see cref="UpdateLifePos"/>.</summary>
    public const float LifeBarScaleSeconds = 0.2f;

    /// <summary>
    /// Starts a grid walk of <see cref="Speed"/> cells in <paramref name="dir"/> on <paramref name="gameManager"/>; false,
    /// without moving, when a cell leaves the grid's inner bounds, is blocked or has another object filed on it.
    /// </summary>
    public bool Run(GameManager gameManager, int dir)
    {
        if (GameManager.Instance is null || gameManager?.MapData is not { _fixedObstruction: { } walk } map)
        {
            return false;
        }

        int gx = cx / map._gridSize, gy = cy / map._gridSize;
        var path = new System.Text.StringBuilder().Append(gx).Append('_').Append(gy);
        for (int i = 0; i < _speed; i++)
        {
            gx += DirectionOffsets.Dx(dir);
            gy += DirectionOffsets.Dy(dir);
            if (gx < 1 || gx >= map._gridWidthX || gy < 1 || gy >= map._gridWidthY || !Walkable(walk, gx, gy)
                || map._mapGrid?.CanMove(gx, gy) == false)
            {
                return false;
            }

            path.Append('|').Append(gx).Append('_').Append(gy);
        }

        gameManager.StartStoryboard(this, path.ToString(), 0, 0, 0, 0, 0, WorldClock.CorrectLocalTime(), 0);
        return true;
    }

    /// <summary><see cref="Run"/> in <paramref name="dir"/>, then turning ever further to either side; never the opposite direction.</summary>
    public bool TryToRun(GameManager gameManager, int dir) => TryDirections(dir, d => Run(gameManager, d));

    /// <summary>World position becomes (obj's world x, 0, obj's world z).</summary>
    public void SetBattlePostion(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Vector3 p = obj.Transform.Position;
        Transform.Position = new Vector3(p.X, 0, p.Z);
    }

    /// <summary>Map position from obj's local x and z in whole units.</summary>
    public void SetPosition(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Vector3 p = obj.Transform.LocalPosition;
        cx = (int)p.X * 100;
        cy = (int)p.Z * 100;
    }

    /// <summary>Places the interface object <paramref name="obj"/> over the unit: through the map camera to the screen and back through the interface camera.</summary>
    public void SyncPosToEntity(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (OverUnit(Transform.Position) is { } p)
        {
            obj.Transform.Position = p;
        }
    }

    /// <summary>
    /// Places a life bar <paramref name="height"/> above the unit, as <see cref="SyncPosToEntity"/>, scaled in 0.2 s to
    /// (z − 10) / −30 + 1 of the interface point so that nearer bars look bigger.
    /// </summary>
    public void UpdateLifePos(SceneObject obj, float height)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (OverUnit(Transform.Position + new Vector3(0, height, 0)) is { } p)
        {
            obj.Transform.ScaleTo(((p.Z - 10) / -30) + 1, LifeBarScaleSeconds);
            obj.Transform.Position = p;
        }
    }

    /// <summary>Yaw of the world rotation in degrees.</summary>
    public float getAngleY() => Transform.EulerAngles.Y;

    /// <summary>Turns the model to yaw <paramref name="angle"/> in half a second, the short way.</summary>
    public void UpdateRotation(float angle)
    {
        Vector3 e = Transform.LocalEulerAngles;
        Transform.LocalRotateTo(new Vector3(e.X, angle, e.Z), TurnSeconds);
    }

    /// <summary>Turns the model in half a second, the short way, to face the ground point (endX, endY); nothing when it stands there.</summary>
    public void LookTarget(float endX, float endY)
    {
        Vector3 p = Transform.Position;
        var v = new Vector3(endX - p.X, 0, endY - p.Z);
        if (v != Vector3.Zero)
        {
            Transform.LocalRotateTo(EulerMath.ToEuler(EulerMath.LookRotation(v)), TurnSeconds);
        }
    }

    /// <summary>The interface-camera point over a world point seen by the map camera; null while either camera is missing.</summary>
    private static Vector3? OverUnit(Vector3 world)
    {
        if (MapCamera.Instance?.Camera is not { } map || UICamera.Instance?.Camera is not { } ui)
        {
            return null;
        }

        return ui.ScreenToWorldPoint(map.WorldToScreenPoint(world));
    }

    /// <summary>Tries <paramref name="attempt"/> in the order dir, dir, dir+1, dir−1, dir+2, dir−2, dir+3, dir−3 until one succeeds.</summary>
    private static bool TryDirections(int dir, Func<int, bool> attempt)
    {
        for (int i = 0; i < 4; i++)
        {
            if (attempt((dir + i) % 8))
            {
                return true;
            }

            int left = dir - i;
            if (attempt(left < 0 ? left + 8 : left))
            {
                return true;
            }
        }

        return false;
    }
}
