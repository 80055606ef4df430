/*
 * Blends rotations and eases progress values with stateless, pure functions. For a smooth path
 * through several rotations, GetSquadIntermediate derives a control point at each key through the
 * logarithm and exponential, and GetQuatSquad then nests three Slerp calls. The quaternion
 * formulas presuppose unit length, and no method here normalises its input or result.
 */
using System.Numerics;

/// <summary>Quaternion and easing helpers offered to scripts.</summary>
public static class MathUtils
{
    private const float Epsilon = 1e-05f;

    public static int GMin(int l, int r) => l <= r ? l : r;

    public static int GMax(int l, int r) => l < r ? r : l;

    public static double GMin(double l, double r) => l <= r ? l : r;

    public static double GMax(double l, double r) => l < r ? r : l;

    public static float GetQuatLength(Quaternion q) => MathF.Sqrt((q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z) + (q.W * q.W));

    /// <summary>
    /// Equals the inverse only for a unit quaternion, which GetSquadIntermediate relies on.
    /// </summary>
    public static Quaternion GetQuatConjugate(Quaternion q) => new(-q.X, -q.Y, -q.Z, q.W);

    /// <summary>The quaternion logarithm (a pure quaternion, w = 0).</summary>
    public static Quaternion GetQuatLog(Quaternion q)
    {
        // Acos gives NaN beyond 1, so a W pushed past it by rounding skips to the plain vector
        // part.
        if (MathF.Abs(q.W) < 1f)
        {
            float a = MathF.Acos(q.W);
            float sin = MathF.Sin(a);
            if (MathF.Abs(sin) > 0.0001f)
            {
                float k = a / sin;
                return new Quaternion(q.X * k, q.Y * k, q.Z * k, 0f);
            }
        }

        return new Quaternion(q.X, q.Y, q.Z, 0f);
    }

    /// <summary>The quaternion exponential of the vector part.</summary>
    public static Quaternion GetQuatExp(Quaternion q)
    {
        float a = MathF.Sqrt((q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z));
        float sin = MathF.Sin(a);
        // Near zero angle sin / a tends to 1; the fallback also avoids 0 / 0.
        float k = MathF.Abs(sin) > 0.0001f ? sin / a : 1f;
        return new Quaternion(q.X * k, q.Y * k, q.Z * k, MathF.Cos(a));
    }

    /// <summary>Spherical blend; linear when the two are nearly equal, through a perpendicular when nearly opposite.</summary>
    public static Quaternion Slerp(Quaternion p, Quaternion q, float t)
    {
        // The sign of the dot product is kept, so a negative one blends along the longer arc.
        float c = Quaternion.Dot(p, q);
        if (1f + c > Epsilon)
        {
            if (1f - c > Epsilon)
            {
                float w = MathF.Acos(c);
                float sinW = MathF.Sin(w);
                return Scale(p, MathF.Sin((1f - t) * w) / sinW) + Scale(q, MathF.Sin(t * w) / sinW);
            }

            return Scale(p, 1f - t) + Scale(q, t);
        }

        // Its dot product with p cancels to 0, giving a definite plane of rotation where sinW
        // would be close to 0.
        var perpendicular = new Quaternion(-p.Y, p.X, -p.W, p.Z);
        return Scale(p, MathF.Sin((1f - t) * MathF.PI / 2f)) + Scale(perpendicular, MathF.Sin(t * MathF.PI / 2f));
    }

    /// <summary>The squad control point of q1 from its neighbours q0 and q2.</summary>
    public static Quaternion GetSquadIntermediate(Quaternion q0, Quaternion q1, Quaternion q2)
    {
        Quaternion inverse = GetQuatConjugate(q1);
        Quaternion sum = GetQuatLog(inverse * q0) + GetQuatLog(inverse * q2);
        return q1 * GetQuatExp(Scale(sum, -0.25f));
    }

    /// <summary>
    /// The outer weight is 0 at t = 0 and t = 1, so the curve meets q0 and q1 exactly there; it
    /// peaks at 0.5 midway.
    /// </summary>
    public static Quaternion GetQuatSquad(float t, Quaternion q0, Quaternion q1, Quaternion a0, Quaternion a1) =>
        Slerp(Slerp(q0, q1, t), Slerp(a0, a1, t), 2f * t * (1f - t));

    /// <summary>Sine ease-in until k1, linear until k2, sine ease-out until 1, normalised to end at 1.</summary>
    public static float Ease(float t, float k1, float k2)
    {
        const float half = MathF.PI / 2f;
        // Unnormalised distance of all three phases, whose slopes meet at 1. With k1 = 0.25 and k2
        // = 0.75 it is about 0.818; t = 0.5 gives s = 0.409, hence 0.5.
        float f = (k1 * 2f / MathF.PI) + k2 - k1 + ((1f - k2) * 2f / MathF.PI);
        float s;
        if (t < k1)
        {
            s = k1 * (2f / MathF.PI) * (MathF.Sin((t / k1 * half) - half) + 1f);
        }
        else if (t < k2)
        {
            s = (2f * k1 / MathF.PI) + t - k1;
        }
        else
        {
            s = (2f * k1 / MathF.PI) + k2 - k1 + ((1f - k2) * (2f / MathF.PI) * MathF.Sin((t - k2) / (1f - k2) * half));
        }

        return s / f;
    }

    private static Quaternion Scale(Quaternion q, float k) => new(q.X * k, q.Y * k, q.Z * k, q.W * k);
}
