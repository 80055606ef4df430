/*
 * Checks how a StoryBoard walks a unit along a list of cells as time passes. Most tests place a
 * FakeMover, start a board through Started, advance the fake clock and call Run with its local
 * time. Unit positions are in cells while the board counts 100 map units to a cell, so the default
 * 500 units a second is five cells. Results arrive through Completed: 1 for arriving or stopping,
 * 2 for an expired lifetime. Boards are also held statically by name, so Dispose removes them
 * after each test.
 */
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Threading;
using Tools.AStar;

namespace KnightLane.Game.Tests.World;

public sealed class StoryBoardTests : IDisposable
{
    private readonly Scene scene = new(new MainThreadQueue());
    private readonly FakeClock clock = new() { LocalTime = 10_000, Game = 5_000 };
    private readonly List<string> log = [];

    public StoryBoardTests()
    {
        WorldClock.Current = clock;
        WorldLog.InfoSink = log.Add;
    }

    /// <summary>
    /// The list has to cover the names of the boards the tests start, or a board would outlive its
    /// test. Names without a board are passed as well.
    /// </summary>
    public void Dispose()
    {
        foreach (string name in new[] { "a", "b", "c", "u", "t" })
        {
            StoryBoard.RemoveStoryBoard(name);
        }
    }

    private static List<ANode> Cells(params (int X, int Y)[] cells) => cells.Select(c => new ANode(c.X, c.Y)).ToList();

    /// <summary>
    /// Subscribes before Start, so no result can be missed. Passing no list leaves Completed
    /// without a handler, and the default lifetime of 0 sets no limit in these tests.
    /// </summary>
    private StoryBoard Started(FakeMover unit, List<ANode> path, long lifeTime = 0, List<int>? results = null)
    {
        var board = new StoryBoard(unit.Name);
        if (results is not null)
        {
            board.Completed += (_, r) => results.Add(r);
        }

        Assert.True(board.Start(unit, path, 100, 100, clock.LocalTime, 0, lifeTime));
        return board;
    }

    /// <summary>
    /// The leg from (100, 200) to the cell centre (350, 250) is about 255 units and the first
    /// second covers 500, so the unit is there after one Run. The second Run must not report again.
    /// </summary>
    [Fact]
    public void Arrives_exactly_at_the_cell_centre_and_reports_once()
    {
        var unit = new FakeMover("u", 1.0, 2.0);
        var results = new List<int>();
        StoryBoard board = Started(unit, Cells((3, 2)), results: results);

        clock.Advance(1000);
        board.Run(clock.LocalTime, false);
        clock.Advance(1000);
        board.Run(clock.LocalTime, false);

        Assert.Equal((3.5, 2.5), (unit.WorldX, unit.WorldZ));
        Assert.Equal([1], results);
        Assert.True(board.IsCompleted);
    }

    /// <summary>
    /// In 100 ms the unit covers 50 of about 255 units: x becomes 149.03 and z 209.8, which round
    /// to whole units and give 1.49 and 2.10.
    /// </summary>
    [Fact]
    public void Partial_step_moves_along_the_leg_at_500_units_per_second()
    {
        var unit = new FakeMover("u", 1.0, 2.0);
        var results = new List<int>();
        StoryBoard board = Started(unit, Cells((3, 2)), results: results);

        clock.Advance(100);
        board.Run(clock.LocalTime, false);

        double leg = Math.Sqrt((250 * 250) + (50 * 50));
        Assert.Equal(Math.Round(100 + (50 * 250 / leg)) / 100.0, unit.WorldX, 9);
        Assert.Equal(Math.Round(200 + (50 * 50 / leg)) / 100.0, unit.WorldZ, 9);
        Assert.Empty(results);
    }

    /// <summary>
    /// The target is 30 cells away and the fastest row covers 10, so arrival never cuts the
    /// distance short.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1.0, 500)]
    [InlineData(2.0, 1.0, 1000)]
    [InlineData(1.0, 0.5, 250)]
    public void Speed_and_step_multipliers_scale_the_distance(double moveSpeed, double moveRadio, int expectedDistance)
    {
        var unit = new FakeMover("u", 0.0, 0.0) { MoveSpeed = moveSpeed, MoveRadio = moveRadio };
        StoryBoard board = Started(unit, Cells((30, 0)));
        clock.Advance(1000);
        board.Run(clock.LocalTime, false);
        // The leg to the cell centre rises half a cell, so the distance along x is a hair shorter.
        Assert.InRange(unit.WorldX * 100, expectedDistance - 2, expectedDistance);
    }

    /// <summary>
    /// 400 ms give 200 units. The expected first leg is measured from (0, 0), the corner of the
    /// unit's cell, to (150, 50), about 158.1 units. The remaining 41.9 go along z, from 50 to
    /// 91.9, rounded to 0.92 cells. The second leg runs straight up z, hence a yaw of 0.
    /// </summary>
    [Fact]
    public void Rest_of_a_step_is_spent_on_the_next_leg()
    {
        var unit = new FakeMover("u", 0.5, 0.5);
        StoryBoard board = Started(unit, Cells((1, 0), (1, 2)));

        clock.Advance(400);
        board.Run(clock.LocalTime, false);

        double firstLeg = Math.Sqrt((150 * 150) + (50 * 50));
        Assert.Equal(1.5, unit.WorldX, 6);
        Assert.Equal(Math.Round(50 + (200 - firstLeg)) / 100.0, unit.WorldZ, 6);
        Assert.Equal(0, unit.Yaw);
    }

    [Fact]
    public void A_route_and_its_mirror_image_across_x_walk_as_mirror_images()
    {
        // Cells x and 39 - x mirror each other across x = 20; the legs turn, so every stride ends between cells
        // and the rest of a step carries over nodes.
        var there = new FakeMover("a", 3.0, 2.0);
        var back = new FakeMover("b", 37.0, 2.0);
        StoryBoard forth = Started(there, Cells((4, 2), (5, 3), (6, 3), (7, 5), (9, 6), (12, 6)));
        StoryBoard mirrored = Started(back, Cells((35, 2), (34, 3), (33, 3), (32, 5), (30, 6), (27, 6)));

        // The strides of 17, 18 and 19 ms add up to 3599 ms, about 1800 units, against a route of
        // some 1150. Both units therefore arrive well within the loop, and the mirror is checked
        // on every frame on the way.
        for (int i = 0; i < 200; i++)
        {
            clock.Advance(17 + (i % 3));
            forth.Run(clock.LocalTime, false);
            mirrored.Run(clock.LocalTime, false);
            Assert.Equal(40 - there.WorldX, back.WorldX, 9);
            Assert.Equal(there.WorldZ, back.WorldZ, 9);
        }
        Assert.Equal((12.5, 6.5), (there.WorldX, there.WorldZ));
    }

    [Fact]
    public void Long_leg_turns_the_unit_and_short_leg_does_not()
    {
        var unit = new FakeMover("u", 1.0, 2.0);
        StoryBoard board = Started(unit, Cells((3, 2)));

        // 480 ms cover 240 of the 255 units, with a heading of atan2(250, 50), cut to 78 degrees.
        // Only about 15 units are left after that, and the unit turned to 180 by hand must keep
        // its yaw while it walks on.
        clock.Advance(480);
        board.Run(clock.LocalTime, false);
        int headingOfLongLeg = unit.Yaw;

        unit.Rotation = SpatialUtils.GetRotaionByAngle(180);
        double xBefore = unit.WorldX;
        clock.Advance(20);
        board.Run(clock.LocalTime, false);

        Assert.Equal((int)(Math.Atan2(250, 50) * 180 / Math.PI), headingOfLongLeg);
        Assert.Equal(180, unit.Yaw);
        Assert.True(unit.WorldX >= xBefore);
    }

    /// <summary>
    /// Two milliseconds exceed the lifetime of 1. The expiry comes before the step, so not even the
    /// one unit walked in that time is applied.
    /// </summary>
    [Fact]
    public void Lifetime_ends_the_move_without_moving_the_unit()
    {
        var unit = new FakeMover("u", 1.0, 2.0);
        var results = new List<int>();
        StoryBoard board = Started(unit, Cells((30, 2)), lifeTime: 1, results: results);

        clock.Advance(2);
        board.Run(clock.LocalTime, false);

        Assert.Equal([2], results);
        Assert.Equal((1.0, 2.0), (unit.WorldX, unit.WorldZ));
    }

    /// <summary>
    /// Walking follows LocalTime and the lifetime follows Game. Three frames of 400 ms move the
    /// unit 600 units although 1200 ms exceed the limit of 500; only when Game advances by 501 does
    /// the board end with 2.
    /// </summary>
    [Fact]
    public void Paused_game_time_keeps_moving_but_stops_the_lifetime()
    {
        var unit = new FakeMover("u", 0.0, 0.0);
        var results = new List<int>();
        StoryBoard board = Started(unit, Cells((40, 0)), lifeTime: 500, results: results);

        for (int frame = 0; frame < 3; frame++)
        {
            clock.LocalTime += 400;
            board.Run(clock.LocalTime, false);
        }

        Assert.Empty(results);
        Assert.InRange(unit.WorldX * 100, 598, 600);

        clock.Game += 501;
        clock.LocalTime += 10;
        board.Run(clock.LocalTime, false);
        Assert.Equal([2], results);
    }

    /// <summary>
    /// A Run one millisecond before the start time logs and leaves the position alone.
    /// </summary>
    [Fact]
    public void Stale_clock_logs_and_does_not_move()
    {
        var unit = new FakeMover("u", 1.0, 2.0);
        StoryBoard board = Started(unit, Cells((3, 2)));

        board.Run(clock.LocalTime - 1, false);

        Assert.Equal(["u error1"], log);
        Assert.Equal((1.0, 2.0), (unit.WorldX, unit.WorldZ));
    }

    /// <summary>
    /// A stopped board completes with the arrival result at its next Run, but the unit stays where
    /// it is instead of jumping to the end of the path.
    /// </summary>
    [Fact]
    public void Unstarted_board_logs_and_stopped_board_arrives()
    {
        var idle = new StoryBoard("u");
        idle.Run(clock.LocalTime, false);
        Assert.Equal(["u error2"], log);

        var unit = new FakeMover("u", 1.0, 2.0);
        var results = new List<int>();
        StoryBoard board = Started(unit, Cells((30, 2)), results: results);
        board.IsStopped = true;
        clock.Advance(100);
        board.Run(clock.LocalTime, false);
        Assert.Equal([1], results);
        Assert.Equal(1.0, unit.WorldX);
    }

    /// <summary>
    /// A refused Start leaves the board unstarted, so the fourth call still succeeds; after that
    /// even a valid path is refused.
    /// </summary>
    [Fact]
    public void Start_refuses_a_second_start_an_empty_path_and_a_missing_unit()
    {
        var unit = new FakeMover("u", 1.0, 2.0);
        var board = new StoryBoard("u");
        Assert.False(board.Start(unit, [], 100, 100, 0, 0, 0));
        Assert.False(board.Start(unit, null, 100, 100, 0, 0, 0));
        Assert.False(board.Start(null, Cells((1, 1)), 100, 100, 0, 0, 0));
        Assert.True(board.Start(unit, Cells((1, 1)), 100, 100, 0, 0, 0));
        Assert.False(board.Start(unit, Cells((2, 2)), 100, 100, 0, 0, 0));
    }

    /// <summary>
    /// Five seconds would be ample for this path, so the missing result comes from IsAlive alone.
    /// </summary>
    [Fact]
    public void Destroyed_unit_never_completes()
    {
        var unit = new FakeMover("u", 1.0, 2.0);
        var results = new List<int>();
        StoryBoard board = Started(unit, Cells((1, 2)), results: results);
        unit.IsAlive = false;
        clock.Advance(5000);
        board.Run(clock.LocalTime, false);
        Assert.Empty(results);
        Assert.False(board.IsCompleted);
    }

    /// <summary>
    /// The target stands exactly 3 cells away, so a distance equal to the range is enough to stop.
    /// The unit does not take a step towards cell 10, and faces 90 degrees, along x.
    /// </summary>
    [Fact]
    public void Range_stop_turns_toward_the_target_standing_on_a_walkable_cell()
    {
        using var world = new WorldScene();
        var target = new FakeMover("t", 4.0, 1.0);
        var unit = new FakeMover("u", 1.0, 1.0) { TargetMover = target, TargetMoveRange = 3f };
        var results = new List<int>();
        StoryBoard board = Started(unit, Cells((10, 1)), results: results);

        clock.Advance(100);
        board.Run(clock.LocalTime, false);

        Assert.Equal([1], results);
        Assert.Equal(1.0, unit.WorldX);
        Assert.Equal(90, unit.Yaw);
    }

    /// <summary>
    /// The units are 3 cells apart. 2.9 falls just short, 3 reaches but the target's cell holds 0,
    /// which is not walkable, and 0.001 is a tenth of a map unit. In each row the walk goes on
    /// without a result.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 1)]
    [InlineData(3f, 0)]
    [InlineData(0.001f, 1)]
    public void Range_stop_needs_a_range_of_a_map_unit_and_a_walkable_target_cell(float range, byte targetCell)
    {
        using var world = new WorldScene();
        world.Map._fixedObstruction![4, 1] = targetCell;
        var unit = new FakeMover("u", 1.0, 1.0) { TargetMover = new FakeMover("t", 4.0, 1.0), TargetMoveRange = range };
        var results = new List<int>();
        StoryBoard board = Started(unit, Cells((10, 1)), results: results);

        clock.Advance(100);
        board.Run(clock.LocalTime, false);

        Assert.Empty(results);
    }
}
