using System.Numerics;
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Physics;

/// <summary>
/// Base of the arrow and the magic bolt: flies a ballistic arc each physics step from its start until its first
/// accepted hit, then reports the hit to the hit unit's script. Every projectile is gone 5 seconds after it started.
/// </summary>
public abstract class Projectile : Component
{
    /// <summary>Speed along the aim line of every shot.</summary>
    public const float ShotSpeed = 20f;

    /// <summary>Seconds from the start until the projectile is destroyed.</summary>
    public const float LifeSeconds = 5f;

    /// <summary>The shooting unit.</summary>
    public SceneObject? arrowOwner;

    /// <summary>Aim point.</summary>
    public Vector3 endPos;

    /// <summary>Value reported on hit.</summary>
    public float hurt;

    /// <summary>Initial upward speed.</summary>
    public float verticalSpeed;

    /// <summary>Downward acceleration.</summary>
    public float arrowG;

    /// <summary>Aim point minus launch point.</summary>
    public Vector3 moveDirection;

    /// <summary>Pitch rate in degrees per second.</summary>
    public float angleSpeed;

    /// <summary>Launch pitch in degrees.</summary>
    public float angle;

    /// <summary>Speed along <see cref="moveDirection"/>.</summary>
    public float arrowSpeed;

    private string archerTag = "";
    private float arrowTime;
    private bool arrowCanFly;

    /// <summary>Whether it is flying and able to hit.</summary>
    public bool ArrowCanFly => arrowCanFly;

    /// <summary>
    /// Makes a projectile from <paramref name="templatePath"/> for <paramref name="shooter"/> at its bow position,
    /// aimed at <paramref name="aim"/> at <see cref="ShotSpeed"/>.
    /// </summary>
    public static SceneObject Launch(string templatePath, Fighter shooter, Vector3 aim, float hurt)
    {
        ArgumentNullException.ThrowIfNull(shooter);
        SceneObject obj = UnitTemplates.Instantiate(shooter.Scene, templatePath);
        obj.Tag = "Arrow";
        Projectile p = obj.GetComponent<Projectile>()
            ?? throw new InvalidOperationException($"the template '{templatePath}' has no projectile component");
        p.arrowOwner = shooter.SceneObject;
        p.endPos = aim;
        p.hurt = hurt;
        Transform t = obj.Transform;
        t.Position = (shooter.Transform.Find("character/bowpos") ?? shooter.Transform).Position;
        p.arrowSpeed = ShotSpeed;
        Flight.Aim(t, aim, p.arrowSpeed, p.arrowG, out p.verticalSpeed, out p.angle, out p.angleSpeed, out p.moveDirection);
        return obj;
    }

    /// <summary>Takes a contact with <paramref name="other"/>: a hit on a living unit of the other side ends the flight.</summary>
    public void Touch(Collider other) => OnContact(other);

    protected override void OnContact(Collider other)
    {
        if (!arrowCanFly || other is null || other.Transform.Parent is not { } parent || parent.SceneObject.Tag is not ("Enemy" or "Knight"))
        {
            return;
        }

        if (parent.SceneObject.Tag == archerTag || parent.SceneObject.GetComponent<Fighter>() is not { } unit || unit.lives <= 0)
        {
            return;
        }

        RemoveBody();
        arrowCanFly = false;
        Stick(unit);
    }

    /// <summary>What the hit does to the projectile and the unit; the flight has ended.</summary>
    protected abstract void Stick(Fighter unit);

    /// <summary>Calls the hit unit's script function "OnArrowHurt" with the shooter, this projectile and the hurt.</summary>
    protected void Report(Fighter unit) => unit.GetComponent<LuaBehaviour>()?.OnArrowHurt(arrowOwner!, SceneObject, hurt);

    protected static bool IsBase(Fighter unit) => unit.SceneObject.Name is "Goal1" or "Goal2";

    protected override void Start()
    {
        archerTag = arrowOwner?.Tag ?? "";
        Scene.Destroy(SceneObject, LifeSeconds);
        arrowCanFly = true;
        arrowTime = 0;
    }

    protected override void FixedUpdate()
    {
        if (!arrowCanFly)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        arrowTime += dt;
        Flight.Step(Transform, moveDirection, arrowSpeed, verticalSpeed, arrowG, angleSpeed, angle, arrowTime, dt);
    }

    private void RemoveBody()
    {
        foreach (Component c in SceneObject.Components)
        {
            if (c is BoxCollider or Rigidbody)
            {
                c.Enabled = false; // no further contacts or motion in the steps left of this frame
                Scene.Destroy(c);
            }
        }
    }
}
