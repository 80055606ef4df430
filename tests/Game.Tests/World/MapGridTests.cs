/*
 * Checks the register of which objects stand in which cell of a map. MoveObject files an object
 * under one cell and takes it out of its former one, RemoveObject takes it off the grid, and the
 * queries read the result by cell or by map point. Each occupied cell has a count record that goes
 * when its last object leaves. The test class owns the scene in which Obj makes its objects.
 */
using BrelGameEngine.GameEngine.Data;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.World;

public sealed class MapGridTests : IDisposable
{
    private readonly Scene scene = new();
    private readonly MapGrid grid = new(7, 20000, 5000, 100, 100, new MapData());

    public void Dispose() => Scene.Current = null;

    private BaseGameObject Obj(string name) => scene.CreateObject(name).AddComponent<BaseGameObject>();

    [Fact]
    public void Registry_sizes_give_200_by_50_cells()
    {
        Assert.Equal((200, 50, 100, 100), (grid.MapGridXNum, grid.MapGridYNum, grid.MapGridWidth, grid.MapGridHeight));
        // A part of a cell counts as a whole one: 201 / 100 gives 3 columns, while 100 / 100 gives
        // exactly 1 row.
        Assert.Equal((3, 1), (new MapGrid(1, 201, 100, 100, 100, null).MapGridXNum, new MapGrid(1, 201, 100, 100, 100, null).MapGridYNum));
    }

    [Fact]
    public void Refiling_in_the_same_cell_changes_nothing()
    {
        BaseGameObject a = Obj("a");
        grid.MoveObject(3, 4, a);
        grid.MoveObject(3, 4, a);
        Assert.Equal(1, grid.GetMapGridSpriteNum(3, 4)!.TotalNum);
        Assert.Equal([a], grid.FindObjects(3, 4)!);
    }

    [Fact]
    public void Cell_is_counted_while_occupied_and_forgotten_when_empty()
    {
        BaseGameObject a = Obj("a"), b = Obj("b");
        grid.MoveObject(3, 4, a);
        grid.MoveObject(3, 4, b);
        Assert.Equal(2, grid.GetMapGridSpriteNum(3, 4)!.TotalNum);
        Assert.False(grid.CanMove(3, 4));

        // Moving a away must also take it out of (3, 4); removing b then leaves that cell empty
        // and its record goes.
        grid.MoveObject(5, 4, a);
        grid.RemoveObject(b);

        Assert.True(grid.CanMove(3, 4));
        Assert.Null(grid.GetMapGridSpriteNum(3, 4));
        Assert.Null(grid.FindObjects(3, 4));
        Assert.Equal(1, grid.OccupiedCellCount);
        Assert.Equal(new GridCellKey(5, 4), grid.GetCellKey(a));
        Assert.Equal("5_4", grid.GetCellKey(a).ToString());
    }

    [Fact]
    public void Removing_an_unfiled_object_does_nothing()
    {
        BaseGameObject a = Obj("a");
        grid.MoveObject(1, 1, a);
        grid.RemoveObject(Obj("never filed"));
        grid.RemoveObject(null);
        Assert.Equal(1, grid.FiledCount);
    }

    [Fact]
    public void Destroyed_objects_stay_apart_on_the_grid()
    {
        BaseGameObject a = Obj("a"), b = Obj("b");
        grid.MoveObject(1, 1, a);
        grid.MoveObject(2, 2, b);
        scene.Destroy(a.SceneObject);
        scene.Destroy(b.SceneObject);
        // The tick lets the scene process both destructions before a is taken off. The grid must
        // still tell the two dead objects apart, or removing a could take b away or find nothing.
        scene.Tick(0.02f);

        grid.RemoveObject(a);

        Assert.Equal(1, grid.FiledCount);
        Assert.False(grid.CanMove(2, 2));
    }

    /// <summary>
    /// The first four cells lie just past one edge of the 200 by 50 grid; (10, 10) is inside but
    /// empty, and gives null as well.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(200, 0)]
    [InlineData(0, 50)]
    [InlineData(10, 10)]
    public void Cells_outside_the_grid_or_empty_give_nothing(int x, int y)
    {
        Assert.Null(grid.FindObjects(x, y));
    }

    [Fact]
    public void Map_point_query_scans_at_least_the_ring_of_neighbour_cells()
    {
        BaseGameObject inside = Obj("inside"), corner = Obj("corner"), outside = Obj("outside");
        grid.MoveObject(2, 2, corner);
        grid.MoveObject(1, 0, inside);
        grid.MoveObject(3, 1, outside);

        List<BaseGameObject>? found = grid.FindObjects(150, 150, 0);

        // Point (150, 150) is in cell (1, 1), so radius 0 still covers cells 0 to 2 on both axes
        // and leaves out (3, 1). The result follows the order of the cells, not of filing: corner
        // was filed first but comes last.
        Assert.Equal([inside, corner], found!);
        Assert.Null(grid.FindObjects(-1, 150, 0));
        Assert.Null(grid.FindObjects(20000, 150, 0));
        // A point on the map with nothing near it gives an empty list, while a point off the map
        // gives null.
        Assert.Empty(grid.FindObjects(10050, 2050, 300)!);
    }

    [Fact]
    public void Script_counters_read_from_the_cell_record()
    {
        BaseGameObject a = Obj("a");
        grid.MoveObject(4, 4, a);
        // The count is set by hand on the record, which shows that GetRoleNum reads it from there;
        // a cell without a record gives 0.
        grid.GetMapGridSpriteNum(4, 4)!.RoleNum = 3;
        Assert.Equal(3, grid.GetRoleNum(4, 4));
        Assert.Equal(0, grid.GetRoleNum(5, 5));
    }
}
