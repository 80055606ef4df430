/*
 * Checks how a map's cell grids are sized, written and read. InitGrids has to run before SetCell,
 * which writes one value to both obstruction grids, and a cell is walkable when its value is not
 * 0. Reading off the grid quietly gives false, while writing there raises.
 */
using BrelGameEngine.GameEngine.Data;

namespace KnightLane.Game.Tests.World;

public sealed class MapDataTests
{
    [Fact]
    public void Grids_give_the_map_its_sizes_and_a_cell_is_set_in_both()
    {
        var map = new MapData();
        map.InitGrids(64, 16);
        // 64 by 16 cells give 6400 by 1600, so one cell is 100 map units on a side.
        Assert.Equal((6400, 1600), (map._mapWidth, map._mapHeight));
        Assert.Equal((64, 16, 64, 16), (map._gridWidthX, map._gridWidthY, map._gridSizeXNum, map._gridSizeYNum));
        Assert.False(map.IsWalkable(3, 5)); // all blocked at first

        map.SetCell(3, 5, 2);
        Assert.Equal(2, map._fixedObstruction![3, 5]);
        Assert.Equal(2, map._originObjstruction![3, 5]);
        Assert.True(map.IsWalkable(3, 5));
        Assert.False(map.IsWalkable(5, 3)); // x and y are not swapped
    }

    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(64, 0, 1)]
    [InlineData(0, 16, 1)]
    [InlineData(0, 0, 256)]
    [InlineData(0, 0, -1)]
    public void Cells_off_the_grid_and_values_that_are_not_bytes_are_refused(int x, int y, int value)
    {
        var map = new MapData();
        map.InitGrids(64, 16);
        Assert.Throws<ArgumentOutOfRangeException>(() => map.SetCell(x, y, value));
        // A refused write must leave no trace, so the arguments have to be checked before the grid
        // is touched.
        Assert.DoesNotContain(map._fixedObstruction!.Cast<byte>(), b => b != 0);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(8, 0)]
    [InlineData(0, 8)]
    public void Off_the_grid_is_not_walkable(int x, int y)
    {
        byte[,] cells = new byte[8, 8];
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                cells[i, j] = 1;
            }
        }
        // All cells hold 1 here, so a false can come only from the bounds check.
        Assert.False(MapCells.IsWalkable(cells, x, y));
        Assert.False(MapCells.IsWalkable(null, 0, 0));
        Assert.True(MapCells.IsWalkable(cells, 7, 7));
    }
}
