/*
 * Pins the angle helpers of SpatialUtils, which share one scale: degrees clockwise from up, which
 * is positive y. GetAngleRangeByDirection yields bounds in the form that InAngleRange accepts.
 */
using BrelGameEngine.Drawing;

namespace KnightLane.Game.Tests.World;

public class SectorTests
{
    [Theory]
    [InlineData(0, 5, 0.0)]
    [InlineData(5, 5, 45.0)]
    [InlineData(5, 0, 90.0)]
    [InlineData(5, -5, 135.0)]
    [InlineData(0, -5, 180.0)]
    [InlineData(-5, -5, 225.0)]
    [InlineData(-5, 0, 270.0)]
    [InlineData(-5, 5, 315.0)]
    [InlineData(0, 0, 0.0)]
    public void Circle_angle_is_a_clockwise_bearing_from_up(int x, int y, double bearing)
    {
        Assert.Equal(bearing, SpatialUtils.GetCircleAngle(new Point(0, 0), new Point(x, y)), 9);
    }

    /// <summary>
    /// The centre is dir * 45 with half the limit on each side: direction 7 gives 315 ± 45, so 270
    /// to 360, written as 0. A limit of 0, below 0 or of 360 opens the full circle.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 315, 45)]
    [InlineData(2, 90, 45, 135)]
    [InlineData(7, 90, 270, 0)]
    [InlineData(0, 0, 0, 360)]
    [InlineData(3, 360, 0, 360)]
    [InlineData(3, -10, 0, 360)]
    public void Angle_range_is_centred_on_the_direction_bearing(int dir, double limit, double lo, double hi)
    {
        SpatialUtils.GetAngleRangeByDirection(dir, limit, out double actualLo, out double actualHi);
        Assert.Equal((lo, hi), (actualLo, actualHi));
    }

    /// <summary>
    /// When lo exceeds hi the range runs through 0, so 350 and 0 are inside 315 to 45. Equal bounds
    /// of 0 accept 200.
    /// </summary>
    [Theory]
    [InlineData(350, 315, 45, true)]
    [InlineData(0, 315, 45, true)]
    [InlineData(45, 315, 45, true)]
    [InlineData(315, 315, 45, true)]
    [InlineData(46, 315, 45, false)]
    [InlineData(314, 315, 45, false)]
    [InlineData(90, 45, 135, true)]
    [InlineData(135, 45, 135, true)]
    [InlineData(136, 45, 135, false)]
    [InlineData(200, 0, 0, true)]
    public void In_angle_range_includes_both_ends_and_wraps(double angle, double lo, double hi, bool inside)
    {
        Assert.Equal(inside, SpatialUtils.InAngleRange(angle, lo, hi));
    }
}
