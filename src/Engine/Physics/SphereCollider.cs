/*
 * Answers ray casts and supplies the world shape for contact tests, both from GetShape, which
 * works the sphere out anew on each call.
 */
using System.Numerics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.center"/>, its radius scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public float Radius { get => radius; set => radius = value; }

    public override bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        var shape = GetShape();
        Vector3 m = ray.Origin - shape.Center;
        float r = shape.Radius;
        float b = Vector3.Dot(m, ray.Direction);
        float k = Vector3.Dot(m, m) - (r * r);
        // The origin is outside and the ray points away from the centre.
        if (k > 0 && b > 0)
        {
            return false;
        }

        float discriminant = (b * b) - k;
        if (discriminant < 0)
        {
            return false;
        }

        // Needs a unit direction. From 5 units before the centre with radius 2, b is -5, k is 21
        // and the distance 3; an origin inside gives 0.
        distance = MathF.Max(-b - MathF.Sqrt(discriminant), 0);
        return true;
    }

    internal override WorldShape GetShape()
    {
        Vector3 scale = Transform.LossyScale;
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new WorldShape { Kind = ShapeKind.Sphere, Center = Vector3.Transform(center, Transform.LocalToWorld), Radius = r };
    }
}
