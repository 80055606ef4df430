/*
 * Gives a capsule collider its world-space form and its ray test. GetShape reduces the transform,
 * radius, height and axis to a segment P0–P1 with a radius, built anew on each call so that it
 * follows the object. Raycast works on that segment alone, taking the nearest hit among the
 * cylinder side and the two end spheres. Its formulas need a ray direction of unit length.
 */
using System.Numerics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Physics;

/// <summary>
/// A capsule: a cylinder of <see cref="radius"/> with round ends, <see cref="height"/> long from end to end
/// along the local axis <see cref="direction"/> (0 x, 1 y, 2 z), scaled with the object.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Vector3 Up = new(0, 1, 0);

    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    public float Radius { get => radius; set => radius = value; }

    public float Height { get => height; set => height = value; }

    public int Direction
    {
        get => direction;
        set => direction = value is >= 0 and <= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the direction is 0 (x), 1 (y) or 2 (z)");
    }

    public override bool Raycast(Ray ray, out float distance)
    {
        var s = GetShape();
        distance = 0;
        if (ShapeOverlap.SegmentPointDistanceSquared(s.P0, s.P1, ray.Origin) <= s.Radius * s.Radius)
        {
            return true; // starts inside
        }
        float best = float.PositiveInfinity;
        Vector3 ba = s.P1 - s.P0, oa = ray.Origin - s.P0;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, ray.Direction), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(ray.Direction, oa), oaoa = Vector3.Dot(oa, oa);
        float a = baba - (bard * bard);
        // Skipped when the segment has shrunk to a point or the ray runs along the axis, which
        // would make the division by a meaningless; the end spheres cover both cases.
        if (baba > 1e-12f && a > 1e-9f)
        {
            // The side of the cylinder.
            float b = (baba * rdoa) - (baoa * bard);
            float c = (baba * oaoa) - (baoa * baoa) - (s.Radius * s.Radius * baba);
            float h = (b * b) - (a * c);
            if (h >= 0)
            {
                float t = (-b - MathF.Sqrt(h)) / a;
                // Position along the axis scaled by the segment's squared length, so 0 is P0 and
                // baba is P1; hits beyond either belong to the end spheres.
                float y = baoa + (t * bard);
                if (t >= 0 && y > 0 && y < baba)
                {
                    best = t;
                }
            }
        }
        best = MathF.Min(best, SphereHit(ray, s.P0, s.Radius));
        best = MathF.Min(best, SphereHit(ray, s.P1, s.Radius));
        if (float.IsPositiveInfinity(best))
        {
            return false;
        }
        distance = best;
        return true;
    }

    internal override WorldShape GetShape()
    {
        var m = Transform.LocalToWorld;
        // The public field can be set without the property's range check, so it is clamped here.
        int axis = Math.Clamp(direction, 0, 2);
        Vector3 along = axis == 0 ? Vector3.UnitX : axis == 1 ? Up : Vector3.UnitZ;
        var worldAlong = Vector3.TransformNormal(along, m);
        float axisScale = worldAlong.Length();
        var s = Transform.LossyScale;
        // The larger cross-axis scale keeps the section round under uneven scaling.
        float side = axis switch
        {
            0 => MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
            1 => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
            _ => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
        };
        float r = radius * side;
        // The round ends count towards the height: height 2 and radius 0.5 at scale 1 give half =
        // 0.5. With a side scale of 3, r is 1.5 and half stops at 0, leaving a sphere.
        float half = MathF.Max(0, (height * 0.5f * axisScale) - r);
        var c = Vector3.Transform(center, m);
        var unit = axisScale > 0 ? worldAlong / axisScale : along;
        return new WorldShape { Kind = ShapeKind.Capsule, Center = c, P0 = c - (unit * half), P1 = c + (unit * half), Radius = r };
    }

    private static float SphereHit(Ray ray, Vector3 c, float r)
    {
        Vector3 m = ray.Origin - c;
        float b = Vector3.Dot(m, ray.Direction);
        float k = Vector3.Dot(m, m) - (r * r);
        float disc = (b * b) - k;
        if (disc < 0)
        {
            return float.PositiveInfinity;
        }
        float t = -b - MathF.Sqrt(disc);
        // A negative near root is no hit; Raycast has already handled origins inside the capsule.
        return t >= 0 ? t : float.PositiveInfinity;
    }
}
