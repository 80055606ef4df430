/*
 * Checks the grid and point helpers of SpatialUtils on small hand-made maps. Map builds a square
 * grid filled with one value, and a test then changes single cells to steer the search or the
 * obstruction check. In these grids 1 is walkable and 0 is blocked; grid points index cells, while
 * map points are in units of 100 per cell.
 */
using BrelGameEngine.Drawing;
using BrelGameEngine.GameEngine.Data;

namespace KnightLane.Game.Tests.World;

public class GridSearchTests
{
    /// <summary>
    /// The cell size stays at its default of 100, so the width and height set here cover the grid
    /// exactly.
    /// </summary>
    private static MapData Map(int size, byte fill)
    {
        var grid = new byte[size, size];
        for (int x = 0; x < size; x++)
        {
            for (int y = 0; y < size; y++)
            {
                grid[x, y] = fill;
            }
        }

        return new MapData { _fixedObstruction = grid, _gridSizeXNum = size, _gridSizeYNum = size, _mapWidth = size * 100, _mapHeight = size * 100 };
    }

    [Fact]
    public void Fresh_map_data_has_default_sizes_and_no_grid()
    {
        var map = new MapData();
        Assert.Equal((100, 200, 50, 200, 50), (map._gridSize, map._gridWidthX, map._gridWidthY, map._gridSizeXNum, map._gridSizeYNum));
        Assert.Null(map._fixedObstruction);
    }

    [Fact]
    public void Nearest_walkable_cell_of_a_walkable_cell_is_itself()
    {
        MapData map = Map(8, 1);
        Assert.Equal(new Point(3, 3), SpatialUtils.GetAGridPointIn4Direction(new Point(3, 3), map));
    }

    [Fact]
    public void Nearest_walkable_cell_tries_the_diagonal_corner_first()
    {
        MapData map = Map(8, 0);
        map._fixedObstruction![4, 3] = 1;
        map._fixedObstruction[4, 4] = 1;
        // Both open cells touch the start (3, 3); the diagonal one wins although (4, 3) is nearer
        // in a straight line.
        Assert.Equal(new Point(4, 4), SpatialUtils.GetAGridPointIn4Direction(new Point(3, 3), map));
    }

    [Fact]
    public void Nearest_walkable_cell_wants_byte_exactly_one_and_searches_outward()
    {
        MapData map = Map(8, 0);
        // A 2 beside the start is passed over, and the search goes on to the 1 two cells away.
        map._fixedObstruction![4, 3] = 2;
        map._fixedObstruction[1, 3] = 1;
        Assert.Equal(new Point(1, 3), SpatialUtils.GetAGridPointIn4Direction(new Point(3, 3), map));
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(2, 7)]
    [InlineData(-1, 2)]
    public void Nearest_walkable_cell_leaves_cells_at_or_past_the_edge_unchanged(int x, int y)
    {
        MapData map = Map(8, 0);
        Assert.Equal(new Point(x, y), SpatialUtils.GetAGridPointIn4Direction(new Point(x, y), map));
    }

    [Fact]
    public void Nearest_walkable_cell_gives_up_once_a_ring_is_entirely_off_the_grid()
    {
        MapData map = Map(8, 0);
        // With no walkable cell anywhere, the search must still end, and it hands back its
        // starting point.
        Assert.Equal(new Point(3, 3), SpatialUtils.GetAGridPointIn4Direction(new Point(3, 3), map));
    }

    [Theory]
    [InlineData(250, 350, true)]
    [InlineData(150, 350, false)]
    [InlineData(-500, 350, false)]
    [InlineData(99999, 250, false)]
    public void Obstruction_of_a_map_point_clamps_it_into_the_map(int x, int y, bool blocked)
    {
        MapData map = Map(8, 1);
        map._fixedObstruction![2, 3] = 0;
        // Narrower than the grid, so a clamped x still falls on a real cell. Point (250, 350) lies
        // in the blocked cell (2, 3), while -500 and 99999 are pulled into open cells instead of
        // counting as outside.
        map._mapWidth = 700;
        Assert.Equal(blocked, SpatialUtils.OnObstruction(new Point(x, y), map));
    }

    [Fact]
    public void Obstruction_without_a_map_is_false_and_outside_the_grid_is_blocked()
    {
        Assert.False(SpatialUtils.OnObstruction(new Point(0, 0), null));
        Assert.False(SpatialUtils.OnObstructionByGrid(new Point(0, 0), null));
        // Valid indices run from 0 to 7, so 8 is the first one past the edge.
        Assert.True(SpatialUtils.OnObstructionByGrid(new Point(8, 0), Map(8, 1)));
        Assert.True(SpatialUtils.OnObstructionByGrid(new Point(0, -1), Map(8, 1)));
    }

    /// <summary>
    /// The full distance to (300, 400) is 500, so a length of 250 gives the midpoint and 1000 goes
    /// past the end to twice the offset. With equal points there is no direction, and the start
    /// comes back.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 300, 400, 250.0, 150, 200)]
    [InlineData(0, 0, 300, 400, 1000.0, 600, 800)]
    [InlineData(100, 100, -200, 100, 30.0, 70, 100)]
    [InlineData(5, 5, 5, 5, 10.0, 5, 5)]
    public void Extension_point_lies_at_the_distance_toward_the_end(int sx, int sy, int ex, int ey, double length, int x, int y)
    {
        Assert.Equal(new Point(x, y), SpatialUtils.GetExtensionPoint(new Point(sx, sy), new Point(ex, ey), length));
    }

    [Fact]
    public void Two_point_distance_is_euclidean()
    {
        Assert.Equal(5.0, SpatialUtils.GetTwoPointDistance(new Point(1, 1), new Point(4, 5)));
    }
}
