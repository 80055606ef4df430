using System.Numerics;

namespace KnightLane.Engine.Physics;

/// <summary>
/// Moves its object under gravity, forces and drag each fixed step, and rests on the ground: the top of
/// the colliders on the "Ground" layer below it, or y = 0 when there are none. Its lowest point is the
/// bottom of its own colliders (on its object and below), or its position when it has none.
/// A kinematic body is not moved by the physics step but still makes trigger contacts.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;

    /// <summary>Linear drag: the velocity loses this fraction per second.</summary>
    public float drag;

    /// <summary>Angular drag: the angular velocity loses this fraction per second.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    public bool isKinematic;

    /// <summary>World units per second.</summary>
    public Vector3 velocity;

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;

    private PhysicsSystem? system;

    public float Mass
    {
        get => mass;
        set => mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the mass must be a positive number");
    }

    public float Drag { get => drag; set => drag = value; }

    public float AngularDrag { get => angularDrag; set => angularDrag = value; }

    public bool UseGravity { get => useGravity; set => useGravity = value; }

    public bool IsKinematic { get => isKinematic; set => isKinematic = value; }

    public Vector3 Velocity { get => velocity; set => velocity = value; }

    public Vector3 AngularVelocity { get => angularVelocity; set => angularVelocity = value; }

    /// <summary>True while the body lies on the ground without moving.</summary>
    public bool IsResting { get; internal set; }

    /// <summary>True while the body touches the ground.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Forces gathered for the next fixed step (as accelerations).</summary>
    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3 PendingAngularAcceleration { get; set; }

    /// <summary>The lowest world y of the body's colliders, gathered at the start of each step.</summary>
    internal float Bottom { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
        }
        if (force != Vector3.Zero)
        {
            IsResting = false;
        }
    }

    /// <summary>Adds a turning force (radians per second squared per unit of mass for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularAcceleration += torque / mass;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                angularVelocity += torque / mass;
                break;
            case ForceMode.VelocityChange:
                angularVelocity += torque;
                break;
        }
    }

    protected override void OnEnable()
    {
        system = Scene.GetOrAddSystem<PhysicsSystem>();
        system.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }
}
