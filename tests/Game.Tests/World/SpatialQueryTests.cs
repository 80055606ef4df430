/*
 * Checks the distance, circle, sector and rectangle queries of GameManager and SpatialUtils
 * against small layouts of units. Each test gets a fresh WorldScene, places units by world
 * coordinates and mostly queries in map units, 100 to a cell. Results are compared as joined
 * names, so their order is checked too. Dispose must run after each test, because the registry it
 * empties is static.
 */
using BrelGameEngine.Drawing;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.World;

public sealed class SpatialQueryTests : IDisposable
{
    private readonly WorldScene world = new();

    public void Dispose() => world.Dispose();

    private static string Names(List<SceneObject> found) => string.Join(" ", found.Select(o => o.Name));

    [Theory]
    [InlineData(3f, 4f, 5f, true)]
    [InlineData(3f, 4f, 4f, false)]
    [InlineData(1.9f, 0f, 1f, true)]
    [InlineData(2f, 0f, 1f, false)]
    public void Goal_range_compares_whole_cell_distances(float tx, float ty, float range, bool inside)
    {
        // The unit at (0.5, 0.5) counts as cell (0, 0) and a target at x = 1.9 as cell 1, so range
        // 1 reaches it although the raw distance is about 1.5.
        Fighter attacker = world.Unit("a", 0.5f, 0.5f);
        Assert.Equal(inside, world.Manager.GoalInRange(attacker.SceneObject, tx, ty, range));
        Assert.Equal(inside, world.Manager.TargetInRange(attacker.SceneObject, 99, 99, tx, ty, range));
        Assert.Equal(inside, world.Manager.TargetInOriginRange(attacker.SceneObject, tx, ty, range));
    }

    [Fact]
    public void Square_of_cells_is_scanned_rows_first_and_outside_points_give_empty_lists()
    {
        world.Unit("far", 9, 9);
        world.Unit("right", 6, 5);
        world.Unit("below", 5, 4);
        world.Unit("centre", 5, 5);

        // The three-argument form takes map units: 550 / 100 is cell 5, and radius 1 covers cells
        // 4 to 6. Row y = 4 comes before row 5, whatever order the units were created in.
        Assert.Equal("below centre right", Names(world.Manager.findEntitys(550, 550, 1)));
        // The two-argument form takes cell indices, not map units.
        Assert.Equal("centre", Names(world.Manager.findEntitys(5, 5)));
        Assert.Empty(world.Manager.findEntitys(-1, 500, 2));
        Assert.Empty(world.Manager.findEntitys(20000, 500, 2));
        Assert.Empty(world.Manager.findEntitys(-1, 0));
        Assert.Equal("below centre right", Names(world.Manager.LookupEntityInCircle(550, 550, 1)));
        // 1600 / 100 is cell 16, the first one past the grid's last index, 15.
        Assert.Empty(world.Manager.findEntitysInArea(1600, 100, 1));
    }

    [Fact]
    public void Sector_query_takes_the_facing_sector_and_the_next_cell()
    {
        Fighter me = world.Unit("me", 5, 5);
        me.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        world.Unit("ahead", 7, 5);
        world.Unit("edge", 7, 7);
        world.Unit("behind", 3, 5);
        world.Unit("beside", 5, 6);

        // "edge" lies exactly on the sector's bound of 45 degrees, but the registry's coarse pi (3.14159) puts its
        // bearing a hair below 45; "beside" is taken because it stands within one cell.
        List<SceneObject> found = world.Manager.LookupEntitysInCircleByAngle(me.SceneObject, 500, 500, 3, 90);
        Assert.Equal("me ahead beside", Names(found));

        // An angle of 360 or of 0 switches the sector filter off, so only distance counts. "edge",
        // about 2.83 cells away, is the farthest of the five.
        Assert.Equal(5, world.Manager.LookupEntitysInCircleByAngle(me.SceneObject, 500, 500, 3, 360).Count);
        Assert.Equal(5, world.Manager.LookupEntitysInCircleByAngle(me.SceneObject, 500, 500, 3, 0).Count);
    }

    [Fact]
    public void Rectangle_query_reaches_ahead_of_the_unit()
    {
        Fighter me = world.Unit("me", 5, 5);
        me.YAngle = 90;
        world.Unit("ahead", 7, 5);
        world.Unit("behind", 3, 5);
        world.Unit("wide", 6, 7);

        // The unit itself is part of the result. "wide" lies ahead too, but two cells to the side,
        // too far for a width of 1.
        Assert.Equal("me ahead", Names(world.Manager.LookupEntitysInSquare(me.SceneObject, 3, 1)));
    }

    [Theory]
    [InlineData(90, 200, 0)]
    [InlineData(270, -200, 0)]
    [InlineData(0, 0, 200)]
    [InlineData(180, 0, -200)]
    public void Point_in_circle_follows_the_bearing(double ao, int x, int y)
    {
        // Bearing 0 points along +y and 90 along +x. The radius is in cells, so 2 gives 200 map
        // units.
        Assert.Equal(new Point(x, y), world.Manager.GetAPointInCircle(new Point(0, 0), 2, ao));
    }

    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(0, 50, true)]
    [InlineData(0, 80, true)]
    [InlineData(0, 81, false)]
    [InlineData(101, 0, false)]
    public void Rectangle_test_has_a_30_unit_margin_across(int alongX, int acrossY, bool inside)
    {
        // Centre (0,0), direction +x, 2 cells long (R/2 = 100) and 1 cell wide (W/2 = 50, plus the margin).
        Assert.Equal(inside, world.Manager.inSquare(new Point(0, 0), new Point(alongX, acrossY), 2, 1, 200, 0));
        // A zero direction cannot orient the rectangle, so even its own centre is refused.
        Assert.False(world.Manager.inSquare(new Point(0, 0), new Point(0, 0), 2, 1, 0, 0));
    }

    [Fact]
    public void Registry_sector_helpers_treat_an_open_limit_as_the_whole_circle()
    {
        world.Manager.getAngleRangeByDirection(2, 0, out double lo, out double hi);
        Assert.Equal((0.0, 0.0), (lo, hi));
        Assert.True(world.Manager.inAngleRange(123, lo, hi));
        // Half of 90 goes to each side of direction 0, and the lower bound wraps from -45 to 315,
        // so lo may be greater than hi.
        world.Manager.getAngleRangeByDirection(0, 90, out lo, out hi);
        Assert.Equal((315.0, 45.0), (lo, hi));
        Assert.Equal(90.0, world.Manager.getCircelAngle(new Point(0, 0), new Point(5, 0)), 3);
        // The bound is inclusive: (300, 400) is exactly 500 units away, which is 5 cells.
        Assert.True(world.Manager.inCircle(new Point(300, 400), new Point(0, 0), 5));
        Assert.False(world.Manager.inCircle(new Point(300, 401), new Point(0, 0), 5));
    }

    [Fact]
    public void Sector_circle_uses_the_current_map_cell_size()
    {
        // With cells of 50 units a radius of 2 ends at 100, so 101 falls outside; cells of 100
        // would let it in.
        world.Map._gridSize = 50;
        Assert.True(SpatialUtils.InCircleByAngle(new Point(0, 100), new Point(0, 0), 2, 315, 45));
        Assert.False(SpatialUtils.InCircleByAngle(new Point(0, 101), new Point(0, 0), 2, 315, 45));
        // Near enough at 100 units, but its bearing of 90 is outside 315 to 45.
        Assert.False(SpatialUtils.InCircleByAngle(new Point(100, 0), new Point(0, 0), 2, 315, 45));
    }
}
