/*
 * Pins the value rules of Point, PointF and the packed cell number of ANode: halves, signs,
 * equality and hashes.
 */
using BrelGameEngine.Drawing;
using Tools.AStar;

namespace KnightLane.Game.Tests.World;

public class PointTests
{
    /// <summary>
    /// 0xFFFF0002 gives y = -1, because the high half keeps its sign, while a low half of 0xFFFF
    /// stays 65535.
    /// </summary>
    [Theory]
    [InlineData(0x00050003, 3, 5)]
    [InlineData(unchecked((int)0xFFFF0002), 2, -1)]
    [InlineData(0x0000FFFF, 0xFFFF, 0)]
    public void Packed_point_takes_low_half_as_x_and_signed_high_half_as_y(int dw, int x, int y)
    {
        var p = new Point(dw);
        Assert.Equal((x, y), (p.x, p.y));
    }

    [Fact]
    public void Points_compare_by_value_and_never_equal_other_types()
    {
        var p = new Point(3, 4);
        Assert.True(p == new Point(3, 4));
        Assert.True(p != new Point(4, 3));
        Assert.False(p.Equals((object)new PointF(3, 4)));
        Assert.Equal(3 ^ 4, p.GetHashCode());
        Assert.True(Point.Empty.IsEmpty);
        // Offset changes p itself, so this must follow the checks on (3, 4).
        p.Offset(-3, -4);
        Assert.True(p.IsEmpty);
    }

    [Fact]
    public void Float_point_hash_truncates_toward_zero()
    {
        // Truncation gives -2 and 3, whose XOR is -3; rounding would give -3 and 4.
        Assert.Equal(-2 ^ 3, new PointF(-2.9f, 3.7f).GetHashCode());
        Assert.NotEqual(new PointF(1f, 2f), new PointF(1f, 2.0001f));
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 0xFFFF)]
    [InlineData(0x7FFF, 12)]
    public void Node_guid_packs_and_unpacks_a_cell(int x, int y)
    {
        int guid = ANode.GetGUID(x, y);
        Assert.Equal((x, y), (ANode.GetGUID_X(guid), ANode.GetGUID_Y(guid)));
    }
}
