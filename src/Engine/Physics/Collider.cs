using System.Numerics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Physics;

/// <summary>A shape that ray and line casts can hit; its layer is its scene object's layer.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but blocks nothing; casts still hit it.</summary>
    public bool isTrigger;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 center;

    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    public Vector3 Center { get => center; set => center = value; }

    /// <summary>The layer the casts filter on.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The distance along <paramref name="ray"/> (direction of unit length) to the first point of the shape, if any.</summary>
    public abstract bool Raycast(Ray ray, out float distance);
}
