/*
 * Checks the number, quaternion and easing helpers of MathUtils. Rotations are mostly compared
 * with Near, which accepts either sign and any length, while Close compares component by component
 * and so also fixes the sign. The squad tests build on one another: first the end points, then
 * keys about one axis with angles worked out by hand, then keys about different axes against a
 * separate calculation in doubles. The order of the products shows only in that last one, since
 * turns about one axis commute.
 */
using System.Numerics;

namespace KnightLane.Game.Tests.World;

public class MathUtilsTests
{
    private static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>
    /// A quarter turn about the y axis, about (0, 0.7071, 0, 0.7071): the half angle of 45° goes
    /// into Y and W.
    /// </summary>
    private static readonly Quaternion Quarter = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);

    /// <summary>Equal to five decimals in every component.</summary>
    private static readonly IEqualityComparer<Quaternion> Close = EqualityComparer<Quaternion>.Create(
        (a, b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f && MathF.Abs(a.W - b.W) < 1e-5f,
        _ => 0);

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value of the dot
    /// product. For unit quaternions that value is the cosine of half the angle between them, so
    /// 0.9999 lets the two differ by about 1.6°. Both are normalized first, so a wrong length goes
    /// unnoticed here.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 0.9999f, $"{expected} vs {actual}");
    }

    [Theory]
    [InlineData(1, 2, 1, 2)]
    [InlineData(2, 2, 2, 2)]
    [InlineData(3, -1, -1, 3)]
    public void Min_and_max_pick_the_right_side(int l, int r, int min, int max)
    {
        Assert.Equal((min, max), (MathUtils.GMin(l, r), MathUtils.GMax(l, r)));
        // The cast widens the second argument too, so the same rows check the choice between
        // doubles.
        Assert.Equal(((double)min, (double)max), (MathUtils.GMin((double)l, r), MathUtils.GMax((double)l, r)));
    }

    [Fact]
    public void Slerp_runs_from_p_to_q_through_the_half_angle()
    {
        Near(Quaternion.Identity, MathUtils.Slerp(Quaternion.Identity, Quarter, 0));
        Near(Quarter, MathUtils.Slerp(Quaternion.Identity, Quarter, 1));
        // Halfway through a turn of 90° is a turn of 45°, which is π/4.
        Near(Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0, 0), MathUtils.Slerp(Quaternion.Identity, Quarter, 0.5f));
    }

    [Fact]
    public void Slerp_of_nearly_equal_rotations_blends_linearly_and_of_opposite_ones_stays_finite()
    {
        Quaternion p = Quaternion.Identity;
        // The angle to p is so small that its sine, the divisor in the slerp formula, is almost
        // zero. A linear blend gives half of 1e-4 for Y.
        Quaternion q = new(0, 1e-4f, 0, 1);
        Quaternion mid = MathUtils.Slerp(p, q, 0.5f);
        Assert.Equal(0.5e-4f, mid.Y, 6);

        // The negated quaternion is the same rotation with a dot product of -1, where the sine of
        // the angle vanishes again. The result must be finite and keep length 1.
        Quaternion opposite = new(-p.X, -p.Y, -p.Z, -p.W);
        Quaternion halfway = MathUtils.Slerp(p, opposite, 0.5f);
        Assert.True(float.IsFinite(halfway.W) && float.IsFinite(halfway.X));
        Assert.Equal(1f, MathUtils.GetQuatLength(halfway), 4);
    }

    [Fact]
    public void Log_and_exp_are_inverse_for_unit_rotations()
    {
        Near(Quarter, MathUtils.GetQuatExp(MathUtils.GetQuatLog(Quarter)));
        // The log of a unit rotation is its axis times half its angle, here (0, π/4, 0), with no
        // scalar part.
        Assert.Equal(0f, MathUtils.GetQuatLog(Quarter).W);
        Assert.Equal(new Quaternion(-1, -2, -3, 4), MathUtils.GetQuatConjugate(new Quaternion(1, 2, 3, 4)));
    }

    [Fact]
    public void Squad_starts_and_ends_on_its_key_rotations()
    {
        Quaternion q0 = Quaternion.Identity, q1 = Quarter;
        // At the ends of a curve there is no neighbour, so the key stands in as its own
        // predecessor here and as its own successor in the next line.
        Quaternion a0 = MathUtils.GetSquadIntermediate(q0, q0, q1);
        Quaternion a1 = MathUtils.GetSquadIntermediate(q0, q1, q1);
        // At t = 0 and t = 1 the weight 2t(1 − t) is zero, so the control points drop out and the
        // key remains.
        Near(q0, MathUtils.GetQuatSquad(0, q0, q1, a0, a1));
        Near(q1, MathUtils.GetQuatSquad(1, q0, q1, a0, a1));
    }

    /// <summary>
    /// Keys turning about one axis (0°, 90°, 120° of yaw): every product commutes, so the control points and the
    /// curve are angles worked out by hand: a0 = 0 − (0 + 90) / 4 = −22.5°, a1 = 90 − ((0 − 90) + (120 − 90)) / 4 = 105°,
    /// and squad(t) = lerp(lerp(0, 90, t), lerp(−22.5, 105, t), 2t(1 − t)).
    /// </summary>
    [Theory]
    [InlineData(0.25f, 17.578125f)]
    [InlineData(0.5f, 43.125f)]
    [InlineData(0.75f, 69.609375f)]
    public void Squad_between_its_keys_bends_toward_its_control_points(float t, float degrees)
    {
        static Quaternion Yaw(float d) => Quaternion.CreateFromAxisAngle(Up, d * MathF.PI / 180f);
        Quaternion q0 = Yaw(0), q1 = Yaw(90), q2 = Yaw(120);
        Quaternion a0 = MathUtils.GetSquadIntermediate(q0, q0, q1);
        Quaternion a1 = MathUtils.GetSquadIntermediate(q0, q1, q2);
        Near(Yaw(-22.5f), a0);
        Near(Yaw(105f), a1);

        // For t = 0.25 the keys blend to 22.5° and the control points to 9.375°. The weight is 2 ·
        // 0.25 · 0.75 = 0.375, so the result is 22.5 − 0.375 · 13.125 = 17.578125°.
        Quaternion at = MathUtils.GetQuatSquad(t, q0, q1, a0, a1);
        // For a turn about y, Y is the sine and W the cosine of half the angle, so the arc tangent
        // is doubled to get the yaw.
        float angle = 2f * MathF.Atan2(at.Y, at.W) * 180f / MathF.PI;
        Assert.Equal(degrees, angle, 2);
        Assert.NotEqual(t * 90f, angle, 1); // not the plain blend of the keys
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void Squad_of_keys_about_different_axes_matches_a_double_precision_reckoning(float t)
    {
        Quaternion q0 = Quaternion.CreateFromAxisAngle(Up, 0.4f);
        Quaternion q1 = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 1.1f);
        Quaternion q2 = Quaternion.CreateFromAxisAngle(new Vector3(1, 0, 0), 1.6f);
        Quaternion q3 = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0, 1, 1)), 0.9f);
        Quaternion a1 = MathUtils.GetSquadIntermediate(q0, q1, q2), a2 = MathUtils.GetSquadIntermediate(q1, q2, q3);

        double[] d0 = D(q0), d1 = D(q1), d2 = D(q2), d3 = D(q3);
        double[] r1 = Control(d0, d1, d2), r2 = Control(d1, d2, d3);
        // The curve from q1 to q2: the keys and their control points are each blended by t, then
        // the two results by 2t(1 − t).
        double[] expected = Slerp(Slerp(d1, d2, t), Slerp(r1, r2, t), 2 * t * (1 - t));

        Assert.Equal(Q(r1), a1, Close);
        Assert.Equal(Q(r2), a2, Close);
        Assert.Equal(Q(expected), MathUtils.GetQuatSquad(t, q1, q2, a1, a2), Close);
        Assert.NotEqual(Q(Slerp(d1, d2, t)), MathUtils.GetQuatSquad(t, q1, q2, a1, a2), Close); // the control points weigh in

        // Reckoned apart from the code under test: Hamilton products, logs, exps and slerps of (x, y, z, w) in doubles.
        static double[] D(Quaternion q) => [q.X, q.Y, q.Z, q.W];
        static Quaternion Q(double[] q) => new((float)q[0], (float)q[1], (float)q[2], (float)q[3]);
        // Products of rotations about different axes depend on their order, so a and b must not be
        // swapped in the calls below.
        static double[] Mul(double[] a, double[] b) =>
        [
            (a[3] * b[0]) + (a[0] * b[3]) + (a[1] * b[2]) - (a[2] * b[1]),
            (a[3] * b[1]) - (a[0] * b[2]) + (a[1] * b[3]) + (a[2] * b[0]),
            (a[3] * b[2]) + (a[0] * b[1]) - (a[1] * b[0]) + (a[2] * b[3]),
            (a[3] * b[3]) - (a[0] * b[0]) - (a[1] * b[1]) - (a[2] * b[2]),
        ];
        // Divides by the sine of the half angle, so it must not be given the identity. The clamp
        // keeps Acos from returning NaN when rounding pushes W just past 1.
        static double[] Log(double[] q)
        {
            double a = Math.Acos(Math.Clamp(q[3], -1, 1)), s = Math.Sin(a);
            return [q[0] * a / s, q[1] * a / s, q[2] * a / s, 0];
        }
        // The inverse of Log, with the same limit: a zero vector would divide by zero.
        static double[] Exp(double[] v)
        {
            double a = Math.Sqrt((v[0] * v[0]) + (v[1] * v[1]) + (v[2] * v[2])), k = Math.Sin(a) / a;
            return [v[0] * k, v[1] * k, v[2] * k, Math.Cos(a)];
        }
        // Takes both neighbours as seen from q, averages their logs with a factor of -1/4 and
        // turns q by the result. The conjugate serves as the inverse, which holds only for unit
        // quaternions.
        static double[] Control(double[] prev, double[] q, double[] next)
        {
            double[] inv = [-q[0], -q[1], -q[2], q[3]];
            double[] l0 = Log(Mul(inv, prev)), l2 = Log(Mul(inv, next));
            return Mul(q, Exp([-(l0[0] + l2[0]) / 4, -(l0[1] + l2[1]) / 4, -(l0[2] + l2[2]) / 4, 0]));
        }
        // Blends along the arc as given, without flipping a sign to take the shorter way, and
        // needs p and q to be apart because it divides by the sine of their angle.
        static double[] Slerp(double[] p, double[] q, double u)
        {
            double c = (p[0] * q[0]) + (p[1] * q[1]) + (p[2] * q[2]) + (p[3] * q[3]), w = Math.Acos(Math.Clamp(c, -1, 1));
            double kp = Math.Sin((1 - u) * w) / Math.Sin(w), kq = Math.Sin(u * w) / Math.Sin(w);
            return [(kp * p[0]) + (kq * q[0]), (kp * p[1]) + (kq * q[1]), (kp * p[2]) + (kq * q[2]), (kp * p[3]) + (kq * q[3])];
        }
    }

    [Theory]
    [InlineData(0.2f, 0.8f)]
    [InlineData(0.1f, 0.5f)]
    public void Ease_runs_from_0_to_1_without_going_back(float k1, float k2)
    {
        Assert.Equal(0f, MathUtils.Ease(0, k1, k2), 5);
        Assert.Equal(1f, MathUtils.Ease(1, k1, k2), 5);
        float previous = 0;
        // The summed steps may not land exactly on 1, so the end point is checked on its own
        // above. The small allowance below is for float rounding.
        for (float t = 0.01f; t <= 1f; t += 0.01f)
        {
            float v = MathUtils.Ease(t, k1, k2);
            Assert.True(v >= previous - 1e-6f, $"ease went back at {t}");
            previous = v;
        }
    }
}
