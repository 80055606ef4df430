/*
 * Pins how SpatialUtils reads path text of the form x_y|x_y, and the integer parsing that turns
 * bad input into 0.
 */
using Tools.AStar;

namespace KnightLane.Game.Tests.World;

public class PathStringTests
{
    /// <summary>
    /// A piece without exactly two numbers is dropped, but "a_b" has two parts and stays as 0,0.
    /// </summary>
    [Theory]
    [InlineData("3_4|x|5_6_7|7_8", "3,4 7,8")]
    [InlineData("a_b", "0,0")]
    [InlineData(" 12_-7 |1_2", "12,-7 1,2")]
    [InlineData("1_2||3_4|", "1,2 3,4")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Path_string_becomes_cells_in_order(string? path, string expected)
    {
        List<ANode> nodes = SpatialUtils.TransStringToPathArr(path);
        Assert.Equal(expected, string.Join(" ", nodes.Select(n => $"{n.x},{n.y}")));
    }

    /// <summary>
    /// "4.5" is not cut to 4, and 2147483648 is one past int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-17", -17)]
    [InlineData("+5", 5)]
    [InlineData("4.5", 0)]
    [InlineData("2147483648", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Safe_int_parse_falls_back_to_zero(string? text, int expected)
    {
        Assert.Equal(expected, SpatialUtils.SafeConvertToInt32(text));
    }
}
