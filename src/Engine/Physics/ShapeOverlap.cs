/*
 * Decides whether two world shapes touch, with exact contact counted as overlap. Test puts the
 * pair in order of kind and picks one method: cases with a sphere or capsule compare a squared
 * distance with a squared radius (or sum of radii), which spares a square root, and two boxes go
 * through the separating axes. Box against capsule searches along the capsule's segment, calling
 * ClosestOnBox at each probe. Nothing is stored between calls; PhysicsSystem calls Test once the
 * bounds of a pair intersect.
 */
using System.Numerics;

namespace KnightLane.Engine.Physics;

/// <summary>Overlap tests between world shapes: boxes (separating axes), spheres and capsules (distances to segments).</summary>
internal static class ShapeOverlap
{
    public static bool Test(in WorldShape a, in WorldShape b)
    {
        // The switch lists each mixed pair in one order only, so this relies on ShapeKind ranking
        // Box below Sphere below Capsule; a pair left unsorted would fall through to the capsule
        // test.
        if (a.Kind > b.Kind)
        {
            return Test(b, a);
        }
        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Box, ShapeKind.Box) => BoxBox(a, b),
            (ShapeKind.Box, ShapeKind.Sphere) => Vector3.DistanceSquared(ClosestOnBox(a, b.Center), b.Center) <= b.Radius * b.Radius,
            (ShapeKind.Box, ShapeKind.Capsule) => BoxSegmentDistanceSquared(a, b.P0, b.P1) <= b.Radius * b.Radius,
            (ShapeKind.Sphere, ShapeKind.Sphere) => Vector3.DistanceSquared(a.Center, b.Center) <= (a.Radius + b.Radius) * (a.Radius + b.Radius),
            (ShapeKind.Sphere, ShapeKind.Capsule) => SegmentPointDistanceSquared(b.P0, b.P1, a.Center) <= (a.Radius + b.Radius) * (a.Radius + b.Radius),
            _ => SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1) <= (a.Radius + b.Radius) * (a.Radius + b.Radius),
        };
    }

    public static float SegmentPointDistanceSquared(Vector3 p0, Vector3 p1, Vector3 point)
    {
        var d = p1 - p0;
        float len2 = d.LengthSquared();
        // A segment of almost no length counts as the point p0, which avoids a division by zero.
        // From (0,0,0) to (4,0,0) with the point (6,3,0), t is 24/16, clamped to 1, and the result
        // is 4 + 9 = 13.
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(point - p0, d) / len2, 0, 1) : 0;
        return Vector3.DistanceSquared(p0 + (d * t), point);
    }

    /// <summary>Closest points of two segments (clamped parameters).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            return Vector3.DistanceSquared(p1, p2);
        }
        if (a <= 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // The denominator nears zero for parallel segments, where no single closest pair
                // need exist; s starts at 0 and t follows from it.
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0, 1) : 0;
                t = ((b * s) + f) / e;
                // t is not clamped above, so when it leaves 0..1 it is pinned to that end and s is
                // worked out again for the end point; clamping t alone could leave s at the wrong
                // place.
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    /// <summary>
    /// Projects the point on each box axis and clamps to the half sizes, which needs unit axes at
    /// right angles. A point inside comes back unchanged, so its distance is 0 and it counts as
    /// overlap.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 point)
    {
        var d = point - box.Center;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + (box.AxisX * x) + (box.AxisY * y) + (box.AxisZ * z);
    }

    /// <summary>The distance from a box to a segment: the distance to the box is convex along the segment, so a ternary search finds its least value.</summary>
    public static float BoxSegmentDistanceSquared(in WorldShape box, Vector3 p0, Vector3 p1)
    {
        float lo = 0, hi = 1;
        // Each round keeps two thirds of the range, so 24 rounds narrow it to about 0.00006 of the
        // segment's length.
        for (int i = 0; i < 24; i++)
        {
            float m1 = lo + ((hi - lo) / 3), m2 = hi - ((hi - lo) / 3);
            if (BoxPoint(box, Vector3.Lerp(p0, p1, m1)) <= BoxPoint(box, Vector3.Lerp(p0, p1, m2)))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }
        return BoxPoint(box, Vector3.Lerp(p0, p1, (lo + hi) * 0.5f));
    }

    private static float BoxPoint(in WorldShape box, Vector3 p) => Vector3.DistanceSquared(ClosestOnBox(box, p), p);

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ua = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ub = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ea = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> eb = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        var d = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(ua[i], ub[j]);
                // The small addition matters when edges are nearly parallel: their cross product
                // almost vanishes, and rounding could otherwise show a false gap. It tips close
                // calls towards overlap.
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + eps;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            float rb = (eb[0] * absR[i * 3]) + (eb[1] * absR[(i * 3) + 1]) + (eb[2] * absR[(i * 3) + 2]);
            // Aligned boxes of half size 1 with centres 2.5 apart are separated, as 2.5 exceeds 1
            // + 1.
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = (ea[0] * absR[j]) + (ea[1] * absR[3 + j]) + (ea[2] * absR[6 + j]);
            // Turns the centre offset from a's axes to b's axis j.
            float tj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(tj) > ra + eb[j])
            {
                return false;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            // The cross product axes are not normalised; offset and radii carry the same scale, so
            // the comparison still holds.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = (ea[i1] * absR[(i2 * 3) + j]) + (ea[i2] * absR[(i1 * 3) + j]);
                float rb = (eb[j1] * absR[(i * 3) + j2]) + (eb[j2] * absR[(i * 3) + j1]);
                float tv = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(tv) > ra + rb)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
