/*
 * Checks the minimum and maximum helpers, the quaternion blends and the easing curve. The
 * quaternion tests run between the identity and Quarter, a turn of 90 degrees about the vertical
 * axis, and compare rotations with Near rather than by components.
 */
using System.Numerics;

namespace KnightLane.Game.Tests.World;

public class MathUtilsTests
{
    private static readonly Quaternion Quarter = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value of the dot
    /// product. Both sides are normalised, so length does not count, and the limit of 0.9999
    /// accepts rotations up to about 1.6 degrees apart.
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
        // The cast of the first argument selects the overloads for double.
        Assert.Equal(((double)min, (double)max), (MathUtils.GMin((double)l, r), MathUtils.GMax((double)l, r)));
    }

    [Fact]
    public void Slerp_runs_from_p_to_q_through_the_half_angle()
    {
        Near(Quaternion.Identity, MathUtils.Slerp(Quaternion.Identity, Quarter, 0));
        Near(Quarter, MathUtils.Slerp(Quaternion.Identity, Quarter, 1));
        Near(Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0, 0), MathUtils.Slerp(Quaternion.Identity, Quarter, 0.5f));
    }

    [Fact]
    public void Slerp_of_nearly_equal_rotations_blends_linearly_and_of_opposite_ones_stays_finite()
    {
        Quaternion p = Quaternion.Identity;
        // The angle between p and q is almost 0, where dividing by its sine is unstable. A linear
        // blend gives Y = 0.5 * 0.0001 = 0.00005.
        Quaternion q = new(0, 1e-4f, 0, 1);
        Quaternion mid = MathUtils.Slerp(p, q, 0.5f);
        Assert.Equal(0.5e-4f, mid.Y, 6);

        // The negated quaternion has a dot product of -1 with p, the other place where the sine is
        // 0; the result must still be finite and of length 1.
        Quaternion opposite = new(-p.X, -p.Y, -p.Z, -p.W);
        Quaternion halfway = MathUtils.Slerp(p, opposite, 0.5f);
        Assert.True(float.IsFinite(halfway.W) && float.IsFinite(halfway.X));
        Assert.Equal(1f, MathUtils.GetQuatLength(halfway), 4);
    }

    [Fact]
    public void Log_and_exp_are_inverse_for_unit_rotations()
    {
        Near(Quarter, MathUtils.GetQuatExp(MathUtils.GetQuatLog(Quarter)));
        Assert.Equal(0f, MathUtils.GetQuatLog(Quarter).W);
        Assert.Equal(new Quaternion(-1, -2, -3, 4), MathUtils.GetQuatConjugate(new Quaternion(1, 2, 3, 4)));
    }

    [Fact]
    public void Squad_starts_and_ends_on_its_key_rotations()
    {
        Quaternion q0 = Quaternion.Identity, q1 = Quarter;
        // A key at the end of the curve has no neighbour beyond it, so the key itself is passed in
        // that place.
        Quaternion a0 = MathUtils.GetSquadIntermediate(q0, q0, q1);
        Quaternion a1 = MathUtils.GetSquadIntermediate(q0, q1, q1);
        Near(q0, MathUtils.GetQuatSquad(0, q0, q1, a0, a1));
        Near(q1, MathUtils.GetQuatSquad(1, q0, q1, a0, a1));
    }

    [Theory]
    [InlineData(0.2f, 0.8f)]
    [InlineData(0.1f, 0.5f)]
    public void Ease_runs_from_0_to_1_without_going_back(float k1, float k2)
    {
        Assert.Equal(0f, MathUtils.Ease(0, k1, k2), 5);
        Assert.Equal(1f, MathUtils.Ease(1, k1, k2), 5);
        float previous = 0;
        for (float t = 0.01f; t <= 1f; t += 0.01f)
        {
            float v = MathUtils.Ease(t, k1, k2);
            // The margin of 1e-6 lets float rounding pass where the curve is almost flat.
            Assert.True(v >= previous - 1e-6f, $"ease went back at {t}");
            previous = v;
        }
    }
}
