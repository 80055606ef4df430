using Tools.AStar;

namespace KnightLane.Game.Tests.World;

public sealed class GridSegmentTests
{
    /// <summary>A 6 x 6 walkable grid with the one blocked cell (2, 2).</summary>
    private static byte[,] OneBlock()
    {
        var grid = new byte[6, 6];
        for (int x = 0; x < 6; x++)
        {
            for (int y = 0; y < 6; y++)
            {
                grid[x, y] = 1;
            }
        }
        grid[2, 2] = 0;
        return grid;
    }

    [Theory]
    [InlineData(0.5, 2.5, 4.5, 2.5, true)]   // straight through
    [InlineData(2.5, 0.5, 2.5, 4.5, true)]   // vertical through
    [InlineData(1.5, 1.5, 3.5, 3.5, true)]   // diagonal through the middle
    [InlineData(2.3, 3.5, 3.5, 2.3, true)]   // clips the region by its upper right corner
    [InlineData(2.5, 2.5, 2.5, 2.5, true)]   // standing inside
    [InlineData(0.5, 2.0, 4.5, 2.0, false)]  // along its lower edge
    [InlineData(3.0, 0.5, 3.0, 4.5, false)]  // along its right edge
    [InlineData(1.0, 5.0, 5.0, 1.0, false)]  // touches its upper right corner only
    [InlineData(1.5, 3.5, 1.5, 0.5, false)]  // beside it
    [InlineData(0.5, 0.5, 5.5, 1.5, false)]  // below it
    public void Walk_counts_only_when_it_passes_through_the_inside_of_a_blocked_cell(double x0, double y0, double x1, double y1, bool crosses)
    {
        Assert.Equal(crosses, GridSegment.CrossesBlocked(OneBlock(), x0, y0, x1, y1));
        Assert.Equal(crosses, GridSegment.CrossesBlocked(OneBlock(), x1, y1, x0, y0));
    }

    [Fact]
    public void Cells_off_the_grid_count_as_blocked()
    {
        Assert.True(GridSegment.CrossesBlocked(OneBlock(), 5.5, 4.5, 6.5, 4.5));
        Assert.False(GridSegment.CrossesBlocked(OneBlock(), 5.5, 4.5, 5.5, 5.5));
    }
}
