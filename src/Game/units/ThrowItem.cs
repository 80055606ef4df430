using System.Numerics;
using KnightLane.Engine;

/// <summary>
/// Throws one scene object at another on a ballistic arc: <see cref="Init"/> aims it, each <see cref="Move"/>
/// advances it by one physics step. It has no end of its own; its owner decides how long it is advanced.
/// </summary>
public class ThrowItem
{
    /// <summary>Downward acceleration of the arc.</summary>
    public const float g = 5f;

    public SceneObject? source;
    public SceneObject? target;
    public SceneObject? attacker;

    /// <summary>Name of the enemy object given at start, kept for the owner.</summary>
    public string enemyName = "";

    public float hurt;
    public float speed = 10f;
    public float verticalSpeed;
    public Vector3 moveDirection;
    public float angleSpeed;
    public float angle;
    public float time;

    /// <summary>Aims <paramref name="sourceObj"/> at <paramref name="targetObj"/>: half the flight time rising at <see cref="g"/>, the nose turned up by the launch angle.</summary>
    public void Init(SceneObject sourceObj, SceneObject targetObj, SceneObject? attackerObj, SceneObject? enemyObj, float speed, float hurt)
    {
        ArgumentNullException.ThrowIfNull(sourceObj);
        ArgumentNullException.ThrowIfNull(targetObj);
        source = sourceObj;
        target = targetObj;
        attacker = attackerObj;
        enemyName = enemyObj?.Name ?? "";
        this.hurt = hurt;
        this.speed = speed;
        Flight.Aim(sourceObj.Transform, targetObj.Transform.Position, speed, g, out verticalSpeed, out angle, out angleSpeed, out moveDirection);
    }

    /// <summary>Advances the item by one physics step of its scene; always true.</summary>
    public bool Move()
    {
        if (!EngineObject.IsAlive(source))
        {
            return true;
        }

        float dt = source!.Scene?.Time.FixedDeltaTime ?? 0f;
        time += dt;
        Flight.Step(source.Transform, moveDirection, speed, verticalSpeed, g, angleSpeed, angle, time, dt);
        return true;
    }
}
