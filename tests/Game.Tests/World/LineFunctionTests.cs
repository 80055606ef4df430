/*
 * Checks the function that MathUtilX.getLineFunc builds from two points: type 0 takes x and gives
 * y, type 1 takes y and gives x. A line on which the asked coordinate is not determined raises,
 * and another type gives null.
 */
using BrelGameEngine.Drawing;
using Tools.AStar;

namespace KnightLane.Game.Tests.World;

public class LineFunctionTests
{
    [Theory]
    [InlineData(1, 1, 1, 5, 0)]
    [InlineData(1, 2, 6, 2, 1)]
    public void Line_parallel_to_the_asked_axis_raises(float x1, float y1, float x2, float y2, int type)
    {
        var e = Assert.Throws<InvalidOperationException>(() => MathUtilX.getLineFunc(new PointF(x1, y1), new PointF(x2, y2), type));
        // Both types are expected to raise with the same text, so it does not tell which axis was
        // asked.
        Assert.Equal("两点所确定直线垂直于y轴，不能根据x值得到y值", e.Message);
    }

    [Theory]
    [InlineData(1, 1, 1, 5, 1, 99, 1)]
    [InlineData(1, 2, 6, 2, 0, 99, 2)]
    [InlineData(0, 1, 2, 5, 0, 1, 3)]
    [InlineData(0, 1, 2, 5, 1, 3, 1)]
    public void Line_function_solves_for_the_asked_coordinate(float x1, float y1, float x2, float y2, int type, float input, float output)
    {
        CalcLineHandler? f = MathUtilX.getLineFunc(new PointF(x1, y1), new PointF(x2, y2), type);
        Assert.NotNull(f);
        // Points (0, 1) and (2, 5) give y = 2x + 1: type 0 turns 1 into 3, and type 1 turns 3 back
        // into 1.
        Assert.Equal(output, f(input), 5);
    }

    [Fact]
    public void Unknown_line_type_gives_no_function()
    {
        Assert.Null(MathUtilX.getLineFunc(new PointF(0, 0), new PointF(1, 1), 2));
        Assert.Equal(2f, MathUtilX.getSlope(new PointF(0, 1), new PointF(2, 5)));
    }
}
