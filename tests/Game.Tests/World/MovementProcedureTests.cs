/*
 * Checks how move requests become walks: free lines, searched routes, mirrored lanes, following,
 * single steps, runs and rushes. A test places units and blocked cells in a WorldScene, calls its
 * Manager and reads the outcome from the StoryBoard filed under the unit's name, or from the
 * unit's APath. Cells writes such a path as "x,y" pairs so that routes can be compared as text. A
 * cell is the whole part of a position, its centre lies at +0.5, and in the obstruction grid 1 is
 * walkable and 0 blocked. The clock and the log sink are static, and the constructor points them
 * at this test's own objects.
 */
using Base;
using BrelGameEngine.Drawing;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.World;

/// <summary>
/// xUnit makes a new instance for each test and each row of a theory, so the clock, the log and the
/// world start fresh every time.
/// </summary>
public sealed class MovementProcedureTests : IDisposable
{
    private readonly FakeClock clock = new() { LocalTime = 1_000, Game = 1_000 };
    private readonly List<string> log = [];
    private readonly WorldScene world = new();

    /// <summary>
    /// Field initializers run before this body, so the world is already built when the clock and
    /// the log sink are installed. Only what the test bodies call is certain to meet them.
    /// </summary>
    public MovementProcedureTests()
    {
        WorldClock.Current = clock;
        WorldLog.InfoSink = log.Add;
    }

    public void Dispose()
    {
        world.Dispose();
    }

    /// <summary>
    /// A missing path reads "none" while an empty one gives an empty text, so the two stay distinct
    /// in a comparison.
    /// </summary>
    private static string Cells(List<Tools.AStar.ANode>? path) => path is null ? "none" : string.Join(" ", path.Select(n => $"{n.x},{n.y}"));

    /// <summary>
    /// Gives "none" both when no board is filed under the name and when the board has no path.
    /// </summary>
    private static string BoardPath(Fighter unit) => Cells(StoryBoard.FindStoryBoard(unit.Name)?.Path);

    [Fact]
    public void Free_straight_line_walks_to_the_end_without_a_search()
    {
        Fighter unit = world.Unit("u", 2, 2);
        world.Map._fixedObstruction = new byte[200, 50];
        for (int x = 0; x < 200; x++)
        {
            for (int y = 0; y < 50; y++)
            {
                world.Map._fixedObstruction[x, y] = 1;
            }
        }

        // A 200 x 50 grid would be refused by the path finder: a straight line never asks it.
        Assert.True(world.Manager.MoveProcedure(unit, null, new Point(2, 2), new Point(9, 5), 0));
        // A free line is stored as its end cell alone, without the start or the cells between.
        Assert.Equal("9,5", BoardPath(unit));
        // The unit and its board hold the same list, so a change to one would show in the other.
        Assert.Same(unit.APath, StoryBoard.FindStoryBoard("u")!.Path);
        Assert.Equal(clock.LocalTime, unit.ATime);
    }

    /// <summary>
    /// The move goes from (2, 2) to (2, 3). A block on either of these is met, so the start cell
    /// counts as well, while (2, 4) lies beyond the end and is not looked at.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, true)]
    [InlineData(2, 4, false)]
    public void Line_probe_samples_the_cells_on_the_way(int blockedX, int blockedY, bool probed)
    {
        Fighter unit = world.Unit("u", 2, 2);
        world.Map._fixedObstruction = new byte[200, 50];
        for (int x = 0; x < 200; x++)
        {
            for (int y = 0; y < 50; y++)
            {
                world.Map._fixedObstruction[x, y] = 1;
            }
        }

        world.Block((blockedX, blockedY));

        // On this 200 x 50 grid only the path finder raises: it is asked exactly when the probe met the blocked cell.
        Exception? e = Record.Exception(() => world.Manager.MoveProcedure(unit, null, new Point(2, 2), new Point(2, 3), 0));
        Assert.Equal(probed, e is ArgumentException);
    }

    [Fact]
    public void Blocked_line_asks_the_path_finder_and_keeps_the_previous_move_when_no_route()
    {
        Fighter unit = world.Unit("u", 1, 1);
        // A wall at x 3 over rows 0 to 3 crosses the straight line along row 1, so the route has
        // to go round its end.
        world.Block((3, 0), (3, 1), (3, 2), (3, 3));
        Assert.True(world.Manager.MoveProcedure(unit, null, new Point(1, 1), new Point(5, 1), 0));
        string route = BoardPath(unit);
        Assert.EndsWith("5,1", route);
        Assert.Contains("4", route);

        // Shuts column 3 from row 0 to row 15, which takes away the way round used above.
        for (int y = 0; y < 16; y++)
        {
            world.Block((3, y));
        }

        Assert.False(world.Manager.MoveProcedure(unit, null, new Point(1, 1), new Point(5, 1), 0));
        // The failed request has not touched the board: the earlier route is still filed.
        Assert.Equal(route, BoardPath(unit));
        // Refused for another reason than the wall: start and end are the same cell.
        Assert.False(world.Manager.MoveProcedure(unit, null, new Point(1, 1), new Point(1, 1), 0));
    }

    /// <summary>
    /// On a lane that is its own mirror image a move and its mirror image take mirrored routes, also where going
    /// round a block above or below costs the same: rocks at x 10–11 and at their mirror image x 20–21, rows 5–7.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 6.5f, 27, 6)]
    [InlineData(4.5f, 5.5f, 27, 5)]
    [InlineData(8.5f, 2.5f, 25, 9)]
    public void On_a_mirrored_lane_the_enemy_side_takes_the_mirror_image_of_the_knight_sides_route(float x, float z, int targetX, int targetY)
    {
        using var lane = new WorldScene(gridSide: 32);
        lane.Block((10, 5), (10, 6), (10, 7), (11, 5), (11, 6), (11, 7), (20, 5), (20, 6), (20, 7), (21, 5), (21, 6), (21, 7));
        // Tells the manager that the lane is 32 cells long for mirroring; the blocks above are
        // laid out to match.
        lane.Manager.LaneMirrorCells = 32;
        Fighter knight = lane.Unit("k", x, z);
        // Positions mirror as 32 − x but cells as 31 − x: x 4.5 becomes 27.5, and its cell 4
        // becomes 27. Mixing the two up would shift the route by one cell.
        Fighter enemy = lane.Unit("e", 32 - x, z, "Enemy", camp: 2);

        Assert.True(lane.Manager.MoveProcedure(knight, null, new Point((int)x, (int)z), new Point(targetX, targetY), 0));
        Assert.True(lane.Manager.MoveProcedure(enemy, null, new Point(31 - (int)x, (int)z), new Point(31 - targetX, targetY), 0));
        var route = StoryBoard.FindStoryBoard("k")!.Path!;
        // A free line would leave a single node, and then the comparison below would say nothing
        // about how a search chooses between equal ways.
        Assert.True(route.Count > 1, "the blocks make it a searched route");
        Assert.Equal(Cells(route.Select(n => new Tools.AStar.ANode(31 - n.x, n.y)).ToList()), BoardPath(enemy));
    }

    [Fact]
    public void Where_the_lane_is_not_its_own_mirror_image_the_enemy_side_searches_its_own_route()
    {
        using var lane = new WorldScene(gridSide: 32);
        // The left rock is one column wide and the right one two. Cell (11, 5) is free while its
        // mirror image (20, 5) is blocked, so the lane is not symmetric.
        lane.Block((10, 5), (10, 6), (10, 7), (20, 5), (20, 6), (20, 7), (21, 5), (21, 6), (21, 7));
        // The mirror image of column 16 is column 15, which stays free. A route found on the
        // mirrored side could therefore run through this wall.
        lane.Block((16, 3), (16, 4), (16, 5), (16, 6), (16, 7), (16, 8), (16, 9)); // only on the Enemy side's way
        lane.Manager.LaneMirrorCells = 32;
        Fighter enemy = lane.Unit("e", 27.5f, 6.5f, "Enemy", camp: 2);

        Assert.True(lane.Manager.MoveProcedure(enemy, null, new Point(27, 6), new Point(4, 6), 0));
        // The start cell is put in front so that the first leg is checked too. Should the path
        // already begin with it, the extra leg has no length and crosses nothing.
        var route = new List<Tools.AStar.ANode> { new(27, 6) };
        route.AddRange(StoryBoard.FindStoryBoard("e")!.Path!);
        Assert.Equal((4, 6), (route[^1].x, route[^1].y));
        for (int i = 1; i < route.Count; i++)
        {
            // Tests the whole line between two cell centres, since a leg can cut a blocked cell
            // even when both of its ends are free.
            Assert.False(Tools.AStar.GridSegment.CrossesBlocked(lane.Map._fixedObstruction!, route[i - 1].x + 0.5, route[i - 1].y + 0.5, route[i].x + 0.5, route[i].y + 0.5), Cells(route));
        }
    }

    /// <summary>Blocks like the lane's bases, walls and rocks, and moves that set out from a cell beside one.</summary>
    public static TheoryData<int, int, int, int, float, float, int, int> MovesBesideBlocks => new()
    {
        // block from (x0, y0) to (x1, y1), the unit's position, the target cell
        { 1, 4, 3, 7, 1.5f, 8.5f, 19, 5 },
        { 19, 1, 20, 4, 22.5f, 3.5f, 15, 10 },
        { 11, 2, 12, 4, 6.5f, 4.5f, 20, 6 },
        { 11, 2, 12, 4, 13.5f, 1.5f, 4, 3 },
    };

    [Theory]
    [MemberData(nameof(MovesBesideBlocks))]
    public void Walk_from_beside_a_block_never_passes_through_a_blocked_cell(int x0, int y0, int x1, int y1, float x, float z, int targetX, int targetY)
    {
        using var lane = new WorldScene(32);
        for (int bx = x0; bx <= x1; bx++)
        {
            for (int by = y0; by <= y1; by++)
            {
                lane.Block((bx, by));
            }
        }
        Fighter unit = lane.Unit("u", x, z);
        Assert.True(lane.Manager.MoveProcedure(unit, null, new Point((int)x, (int)z), new Point(targetX, targetY), 0));

        StoryBoard board = StoryBoard.FindStoryBoard("u")!;
        int result = 0;
        // StepMove returns 0 while the walk goes on. The limit of 2000 steps ends a walk that
        // never arrives, which then fails the check for 1 below.
        for (int step = 0; step < 2000 && result == 0; step++)
        {
            result = board.StepMove(5);
            var p = unit.Transform.Position;
            // Looks at the real position after each step, so a corner cut between two route cells
            // is caught as well.
            Assert.Null(BlockedCellWatch.BlockedCellUnder(lane.Map, new System.Numerics.Vector2(p.X, p.Z), 0.05f));
        }
        Assert.Equal(1, result);
        // The walk must end exactly on the centre of the target cell: for target (19, 5) that is
        // (19.5, 0, 5.5).
        Assert.Equal(new System.Numerics.Vector3(targetX + 0.5f, 0, targetY + 0.5f), unit.Transform.Position);
    }

    [Fact]
    public void Walk_that_would_cut_a_blocked_cell_from_the_cell_corner_goes_by_the_cell_centre_first()
    {
        using var lane = new WorldScene(32);
        for (int y = 4; y <= 7; y++)
        {
            // Blocks columns 1 to 3 up to row 7, directly under the unit's cell (1, 8), so a line
            // down to (19, 5) passes close to the block's corner.
            lane.Block((1, y), (2, y), (3, y));
        }
        Fighter unit = lane.Unit("u", 1.5f, 8.5f);
        Assert.True(lane.Manager.MoveProcedure(unit, null, new Point(1, 8), new Point(19, 5), 0));
        // The start cell is normally left out of a path; here it comes first as a waypoint. The
        // trailing space makes sure that the whole node is matched and that more follow.
        Assert.StartsWith("1,8 ", BoardPath(unit), StringComparison.Ordinal);
        Assert.EndsWith(" 19,5", BoardPath(unit), StringComparison.Ordinal);
    }

    [Fact]
    public void Mended_first_leg_keeps_the_route_without_its_start_cell_for_followers()
    {
        using var lane = new WorldScene(32);
        for (int y = 4; y <= 7; y++)
        {
            lane.Block((1, y), (2, y), (3, y));
        }
        Fighter leader = lane.Unit("u", 1.5f, 8.5f);
        Assert.True(lane.Manager.MoveProcedure(leader, null, new Point(1, 8), new Point(19, 5), 0));
        string walked = BoardPath(leader);

        // The leader walks by its start cell's centre; the route it keeps is the walk without that cell.
        Assert.Equal(walked["1,8 ".Length..], Cells(leader.APath));
        Fighter follower = lane.Unit("follower", 1.5f, 12.5f);
        // The follower is in row 12 and the leader in row 8. Four rows are more than the distance
        // of 2, so the follow is accepted.
        Assert.True(lane.Manager.AutoFollow(follower.SceneObject, leader.SceneObject, 2));
        Assert.Equal(Cells(leader.APath), BoardPath(follower));
        // The detour by (1, 8) serves only a unit that sets out from that cell, so a follower must
        // not inherit it.
        Assert.DoesNotContain("1,8", BoardPath(follower), StringComparison.Ordinal);
    }

    /// <summary>
    /// Positions are cut down to whole cells, not rounded: (2.7, 5.9) lies in cell (2, 5), and
    /// (2.2, 2.2) and (2.9, 2.6) share cell (2, 2).
    /// </summary>
    [Theory]
    [InlineData(2.7f, 5.9f, 9.2f, 5.1f, "9,5")] // whole units of the local positions, straight line free
    [InlineData(2.2f, 2.2f, 2.9f, 2.6f, "none")] // the same cell: no move
    [InlineData(1.5f, 1.5f, 5.5f, 1.5f, "around")] // the wall at x 3 makes it search a route
    public void AutoMoveToObj_moves_between_the_whole_unit_cells_of_the_two_objects(float x, float z, float tx, float tz, string expected)
    {
        Fighter unit = world.Unit("u", x, z);
        world.Block((3, 0), (3, 1), (3, 2), (3, 3));
        SceneObject target = world.Scene.CreateObject("target"); // any object, not only a unit
        target.Transform.Position = new System.Numerics.Vector3(tx, 0, tz);

        bool moved = world.Manager.AutoMoveToObj(unit.SceneObject, target, 5000);

        Assert.Equal(expected != "none", moved);
        string path = BoardPath(unit);
        if (expected == "around")
        {
            Assert.EndsWith("5,1", path, StringComparison.Ordinal);
            Assert.Contains("4", path, StringComparison.Ordinal); // by the row below the wall
        }
        else
        {
            Assert.Equal(expected, path);
        }
        // The unit's own path must agree with its board, and after a refused move both read
        // "none".
        Assert.Equal(moved ? path : "none", Cells(unit.APath));
    }

    [Fact]
    public void AutoMoveToObj_reads_the_local_positions_of_parented_objects()
    {
        SceneObject holder = world.Scene.CreateObject("holder");
        holder.Transform.Position = new System.Numerics.Vector3(100, 0, 100);
        Fighter unit = world.Unit("u", 2, 2);
        SceneObject target = world.Scene.CreateObject("target", holder.Transform);
        // In the world the target is at (106.5, 104.5). The expected cell (6, 4) can only come
        // from the local position.
        target.Transform.LocalPosition = new System.Numerics.Vector3(6.5f, 0, 4.5f);

        Assert.True(world.Manager.AutoMoveToObj(unit.SceneObject, target, 0));
        Assert.Equal("6,4", BoardPath(unit));
    }

    [Fact]
    public void Run_walks_two_cells_and_refuses_a_blocked_second_cell()
    {
        Fighter unit = world.Unit("u", 5, 5);
        // The point (9, 9) only gives the direction: the run covers the next two cells on the
        // diagonal, not the whole way.
        Assert.True(world.Manager.Run(unit.SceneObject, 9, 9));
        Assert.Equal("6,6 7,7", BoardPath(unit));

        Fighter other = world.Unit("v", 5, 8);
        world.Block((7, 10));
        // The run would take (6, 9) and (7, 10). With the second blocked the whole run is refused,
        // and no board is filed for the first cell alone.
        Assert.False(world.Manager.Run(other.SceneObject, 9, 12));
        Assert.False(StoryBoard.ContainStoryBoard("v"));
    }

    [Fact]
    public void Run_never_enters_column_zero()
    {
        // From column 1 the first step to the left would already land in column 0.
        Fighter unit = world.Unit("u", 1, 3);
        Assert.False(world.Manager.Run(unit.SceneObject, 0, 3));
    }

    [Fact]
    public void Walk_is_refused_by_a_filed_unit_but_not_by_a_blocked_cell()
    {
        Fighter unit = world.Unit("u", 4, 4);
        world.Unit("blocker", 5, 4);
        // The blocker stands in (5, 4), the cell to the right, and its presence there is enough to
        // refuse the step.
        Assert.False(world.Manager.WalkTo(unit.SceneObject, (int)Directions.DR_RIGHT));

        // The obstruction grid does not hold back this single step: the unit is sent to (4, 5)
        // although that cell is blocked.
        world.Block((4, 5));
        Assert.True(world.Manager.WalkTo(unit.SceneObject, (int)Directions.DR_UP));
        Assert.Equal("4,5", BoardPath(unit));
    }

    [Fact]
    public void Walk_toward_its_own_position_turns_one_step()
    {
        Fighter unit = world.Unit("u", 4, 4);
        // The target lies in the unit's own cell, so it gives no direction. A step to the upper
        // right or to the upper left is accepted.
        Assert.True(world.Manager.WalkToEntity(unit.SceneObject, 4.5f, 4.2f));
        Assert.True(BoardPath(unit) is "5,5" or "3,5");
    }

    [Fact]
    public void One_cell_path_string_drops_the_previous_move_and_empty_string_does_the_same()
    {
        Fighter unit = world.Unit("u", 4, 4);
        // A path string lists cells as "x_y" separated by "|", beginning with the cell the unit
        // stands in. "4_4" alone therefore leaves nothing to walk.
        Assert.True(world.Manager.StartStoryboard(unit, "4_4|5_4", 0, 0, 0, 0, 0, clock.LocalTime, 0));
        Assert.False(world.Manager.StartStoryboard(unit, "4_4", 0, 0, 0, 0, 0, clock.LocalTime, 0));
        Assert.False(StoryBoard.ContainStoryBoard("u"));

        // Starts a new move, so that the empty string also has an earlier one to drop.
        Assert.True(world.Manager.StartStoryboard(unit, "4_4|5_4", 0, 0, 0, 0, 0, clock.LocalTime, 0));
        Assert.False(world.Manager.StartStoryboard(unit, "", 0, 0, 0, 0, 0, clock.LocalTime, 0));
        Assert.False(StoryBoard.ContainStoryBoard("u"));
    }

    /// <summary>
    /// One axis beyond the distance of 2 is enough: (3, 0) follows by x alone, while (2, 2) stays
    /// within it on both axes.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 0, true)]
    public void Follow_needs_distance_in_either_axis(int dx, int dy, bool follows)
    {
        Fighter leader = world.Unit("leader", 8, 8);
        // The leader has to be moving first, because the follower is given the leader's own path
        // list.
        world.Manager.MoveProcedure(leader, null, new Point(8, 8), new Point(12, 8), 0);
        Fighter follower = world.Unit("follower", 8 - dx, 8 - dy);

        Assert.Equal(follows, world.Manager.AutoFollow(follower.SceneObject, leader.SceneObject, 2));
        Assert.Equal(follows, StoryBoard.ContainStoryBoard("follower"));
        if (follows)
        {
            Assert.Same(leader.APath, StoryBoard.FindStoryBoard("follower")!.Path);
        }
    }

    [Fact]
    public void Route_request_moves_blocked_ends_and_records_the_approach()
    {
        Fighter attacker = world.Unit("a", 3, 4);
        Fighter enemy = world.Unit("e", 9, 9, "Enemy", 2);
        // The result reads start x, start y, target x, target y, with 10.7 and 12.2 cut to 10 and
        // 12. Without a target object the range of 5 is not recorded, as the next two checks show.
        Assert.Equal("3_4_10_12", world.Manager.GetNewPos(attacker.SceneObject, null, 10.7f, 12.2f, 5));
        Assert.Null(attacker.TargetMoveObj);
        Assert.Equal(0, attacker.TargetMoveRange);

        // Blocks both ends of the route just requested. Each is then moved one cell up and to the
        // right: (3, 4) to (4, 5) and (10, 12) to (11, 13).
        world.Block((3, 4), (10, 12));
        world.Map._fixedObstruction![11, 13] = 1;
        Assert.Equal("4_5_11_13", world.Manager.GetNewPos(attacker.SceneObject, enemy.SceneObject, 10.7f, 12.2f, 5));
        Assert.Same(enemy.SceneObject, attacker.TargetMoveObj);
        Assert.Equal(5, attacker.TargetMoveRange);
    }

    [Fact]
    public void Arrival_goes_to_the_unit_script_and_a_missing_unit_or_script_is_logged()
    {
        // The script component is left unwoken (its object is outside any scene), so no Lua environment is
        // created on this test's thread; the lookup of the component is what is checked here.
        var scripted = new SceneObject("scripted");
        Fighter withScript = scripted.AddComponent<Fighter>();
        scripted.AddComponent<LuaBehaviour>();
        Fighter plain = world.Unit("p", 8, 8);
        Fighter gone = world.Unit("g", 9, 9);

        world.Manager.Move_Completed(Started(withScript), 1);
        world.Manager.Move_Completed(Started(plain), 1);
        // The board is started while the unit still exists. The unit is then destroyed and the
        // scene ticked, so that the completion below no longer finds it.
        StoryBoard goneBoard = Started(gone);
        world.Scene.Destroy(gone.SceneObject);
        world.Scene.Tick(0.02f);
        world.Manager.Move_Completed(goneBoard, 2);

        // The unit with a script adds no line. The first entry comes from the unit without a
        // script, the second from the destroyed unit.
        Assert.Equal(["moveing obj is null ddd", "moveing obj is null"], log);
    }

    /// <summary>
    /// Builds a board under the unit's name with a one-cell path and checks that it started, so a
    /// failing test points at the completion and not at the setup.
    /// </summary>
    private StoryBoard Started(Fighter unit)
    {
        var board = new StoryBoard(unit.Name);
        Assert.True(board.Start(unit, [new Tools.AStar.ANode(1, 1)], 100, 100, clock.LocalTime, 0, 0));
        return board;
    }

    [Fact]
    public void Look_target_and_direction_helpers()
    {
        Fighter unit = world.Unit("u", 4, 4);
        world.Manager.LookTarget(unit.SceneObject, 4, 9);
        // Angle 0 faces growing rows, from (4, 4) to (4, 9), and 270 faces falling columns, from
        // (4, 4) to (1, 4).
        Assert.Equal(0, unit.YAngle);
        world.Manager.LookTarget(unit.SceneObject, 1, 4);
        Assert.Equal(270, unit.YAngle);
        Assert.Equal((int)Directions.DR_UPRIGHT, world.Manager.GetDir(1.9f, 1.9f, 2.1f, 2.1f));
    }

    /// <summary>
    /// Direction 2 raises x, 6 lowers x and 4 lowers y. The first row runs its full 5 cells to x 8,
    /// just before the block at 9. The second and fourth ask for 5 but end at 0, the edge, after 3.
    /// A distance of 0 stays put.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3, 8, 3)]
    [InlineData(6, 5, 3, 0, 3)]
    [InlineData(2, 0, 3, 3, 3)]
    [InlineData(4, 5, 3, 3, 0)]
    public void Rush_stops_before_a_blocked_cell_and_at_the_edge_of_the_grid(int dir, int distance, int startX, int endX, int endY)
    {
        Fighter unit = world.Unit("u", startX, 3);
        world.Block((9, 3));
        unit.RushTo(dir, distance, out int x, out int y);
        Assert.Equal((endX, endY), (x, y));
    }

    [Fact]
    public void Rush_from_a_blocked_cell_goes_nowhere()
    {
        Fighter unit = world.Unit("u", 3, 3);
        world.Block((3, 3));
        // The out values are set even though nothing moves: they hold the start cell.
        unit.RushTo(2, 4, out int x, out int y);
        Assert.Equal((3, 3), (x, y));
    }
}
