/*
 * Pins the eight-direction convention shared by DirectionOffsets and SpatialUtils: 0 is up,
 * numbers run clockwise in steps of 45 degrees, and map y corresponds to world z. The tests tie
 * the offset tables, the two ways of classifying a direction and the conversions between rotation
 * and yaw to that one convention, so a change to one of them shows up against the others.
 */
using System.Numerics;

namespace KnightLane.Game.Tests.World;

public class DirectionTests
{
    /// <summary>
    /// Values just outside 0 to 7 give no step at all instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, -1)]
    [InlineData(4, 0, -1)]
    [InlineData(5, -1, -1)]
    [InlineData(6, -1, 0)]
    [InlineData(7, -1, 1)]
    [InlineData(8, 0, 0)]
    public void Offset_tables_step_one_cell_per_direction(int dir, int dx, int dy)
    {
        Assert.Equal(dx, DirectionOffsets.Dx(dir));
        Assert.Equal(dy, DirectionOffsets.Dy(dir));
    }

    [Fact]
    public void Offset_of_each_direction_matches_its_bearing()
    {
        for (int d = 0; d < 8; d++)
        {
            double bearing = d * 45 * Math.PI / 180;
            // Sine gives dx and cosine dy because bearings start at up and run clockwise:
            // direction 3 is 135 degrees, giving (1, -1). Rounding comes first since the sine of
            // pi is a tiny nonzero number whose sign would be 1.
            Assert.Equal(Math.Sign(Math.Round(Math.Sin(bearing), 6)), DirectionOffsets.Dx(d));
            Assert.Equal(Math.Sign(Math.Round(Math.Cos(bearing), 6)), DirectionOffsets.Dy(d));
        }
    }

    /// <summary>
    /// The target comes first, then the centre. Only an exactly equal coordinate gives a straight
    /// direction: 0.0001 above the centre is already UPRIGHT. Coinciding points and NaN fall back
    /// to UP.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 5, Directions.DR_UP)]
    [InlineData(6, 5.0001, 5, 5, Directions.DR_UPRIGHT)]
    [InlineData(6, 5, 5, 5, Directions.DR_RIGHT)]
    [InlineData(6, 4, 5, 5, Directions.DR_DOWNRIGHT)]
    [InlineData(5, 4, 5, 5, Directions.DR_DOWN)]
    [InlineData(4, 4, 5, 5, Directions.DR_DOWNLEFT)]
    [InlineData(4, 5, 5, 5, Directions.DR_LEFT)]
    [InlineData(4, 6, 5, 5, Directions.DR_UPLEFT)]
    [InlineData(5, 6, 5, 5, Directions.DR_UP)]
    [InlineData(double.NaN, 6, 5, 5, Directions.DR_UP)]
    [InlineData(4, double.NaN, 5, 5, Directions.DR_UP)]
    [InlineData(6, double.NaN, 5, 5, Directions.DR_UP)]
    public void Direction_by_tan_compares_exactly(double tx, double ty, double cx, double cy, Directions expected)
    {
        Assert.Equal(expected, SpatialUtils.GetDirectionByTan(tx, ty, cx, cy));
    }

    /// <summary>
    /// A sector includes its lower bound: -22.5 is still UP, while 22.5 is already UPRIGHT. DOWN
    /// spans the wrap at 180, so -170 belongs to it.
    /// </summary>
    [Theory]
    [InlineData(0f, Directions.DR_UP)]
    [InlineData(22.4f, Directions.DR_UP)]
    [InlineData(-22.5f, Directions.DR_UP)]
    [InlineData(-22.6f, Directions.DR_UPLEFT)]
    [InlineData(22.5f, Directions.DR_UPRIGHT)]
    [InlineData(67.5f, Directions.DR_RIGHT)]
    [InlineData(112.5f, Directions.DR_DOWNRIGHT)]
    [InlineData(157.5f, Directions.DR_DOWN)]
    [InlineData(180f, Directions.DR_DOWN)]
    [InlineData(-170f, Directions.DR_DOWN)]
    [InlineData(-157.5f, Directions.DR_DOWNLEFT)]
    [InlineData(-112.5f, Directions.DR_LEFT)]
    [InlineData(-67.5f, Directions.DR_UPLEFT)]
    [InlineData(float.NaN, Directions.DR_UP)]
    public void Direction_by_euler_uses_45_degree_sectors(float yaw, Directions expected)
    {
        Assert.Equal(expected, SpatialUtils.GetDirByEuler(yaw));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 45)]
    [InlineData(2, 90)]
    [InlineData(3, 135)]
    [InlineData(4, 180)]
    [InlineData(5, 225)]
    [InlineData(6, 270)]
    [InlineData(7, 315)]
    public void Direction_rotation_reads_back_as_its_bearing(int dir, int yaw)
    {
        Quaternion q = SpatialUtils.GetQuaternionByDir(dir);
        Assert.Equal(yaw, SpatialUtils.GetYAngle(q));
        // Unrotated units face +Z. A quarter turn for direction 2 leads to +X, matching the offset
        // (1, 0).
        Vector3 facing = Vector3.Transform(Vector3.UnitZ, q);
        Assert.Equal(DirectionOffsets.Dx(dir), Math.Sign(MathF.Round(facing.X, 4)));
        Assert.Equal(DirectionOffsets.Dy(dir), Math.Sign(MathF.Round(facing.Z, 4)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void Direction_rotation_of_unknown_value_is_identity(int dir)
    {
        // Identity has yaw 0, so an unknown value faces the same way as direction 0.
        Assert.Equal(Quaternion.Identity, SpatialUtils.GetQuaternionByDir(dir));
    }

    [Theory]
    [InlineData(270, 270)]
    [InlineData(181, 181)]
    [InlineData(45, 45)]
    [InlineData(-90, 270)]
    [InlineData(359, 359)]
    public void Rotation_by_angle_round_trips_through_yaw(int angle, int expectedYaw)
    {
        // Yaw reads back as a whole number of degrees without a sign, hence -90 becomes 270.
        Assert.Equal(expectedYaw, SpatialUtils.GetYAngle(SpatialUtils.GetRotaionByAngle(angle)));
    }

    [Fact]
    public void Rotation_by_two_points_faces_the_destination()
    {
        var q = SpatialUtils.GetRotationByTwoPoint(new BrelGameEngine.Drawing.Point(100, 100), new BrelGameEngine.Drawing.Point(300, 100));
        Assert.Equal(90, SpatialUtils.GetYAngle(q));
    }
}
