using System.Numerics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Physics;

/// <summary>
/// A shape that ray and line casts can hit and that makes trigger contacts; its layer is its scene
/// object's layer. Enabled colliders belong to their scene's <see cref="PhysicsSystem"/>.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but blocks nothing; casts still hit it.</summary>
    public bool isTrigger;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 center;

    private PhysicsSystem? system;

    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    public Vector3 Center { get => center; set => center = value; }

    /// <summary>The layer the casts filter on.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with: on its object or the nearest ancestor; null for a still collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Rigidbody>() is { Enabled: true } body)
                {
                    return body;
                }
            }
            return null;
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds GetBounds() => GetShape().Bounds;

    /// <summary>Whether this shape and <paramref name="other"/> overlap now.</summary>
    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return ShapeOverlap.Test(GetShape(), other.GetShape());
    }

    /// <summary>The distance along <paramref name="ray"/> (direction of unit length) to the first point of the shape, if any.</summary>
    public abstract bool Raycast(Ray ray, out float distance);

    /// <summary>The shape placed in the world.</summary>
    internal abstract WorldShape GetShape();

    /// <summary>Joined to the physics system while enabled; <see cref="System"/> is it, or null.</summary>
    internal PhysicsSystem? System => system;

    /// <summary>Identity of the current membership: a new one each time it joins, so contacts start afresh.</summary>
    internal int ContactId { get; set; }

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
