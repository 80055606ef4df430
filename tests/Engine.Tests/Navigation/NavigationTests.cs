/*
 * Tests path finding on a grid surface and the agents that walk on it. NavSurface answers
 * questions without a scene: paths, straight rays, nearest walkable points. NavigationSystem holds
 * the surface of a scene and moves its NavAgents on each Tick, so the agent tests build a scene,
 * set a destination and tick in steps of 0.02 s. Cell (x, z) covers one cell size from its lower
 * corner, so the centre of cell 2 on a unit grid is 2.5.
 */
using System.Numerics;
using KnightLane.Engine.Navigation;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Navigation;

public sealed class NavigationTests
{
    /// <summary>
    /// 10 × 10 cells of one unit from (0, 0), with a wall at x = 5 from z = 0 to z = 7: the way round is
    /// through the gap at z = 8 and 9.
    /// </summary>
    private static NavSurface Walled() =>
        NavSurface.FromGrid(Vector2.Zero, 1, 10, 10, (x, z) => !(x == 5 && z <= 7));

    /// <summary>
    /// Without a surface agents still move, with no walls or borders; tests of pure motion use
    /// that.
    /// </summary>
    private static (Frame scene, NavigationSystem nav) NewScene(NavSurface? surface)
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var nav = scene.GetOrAddSystem<NavigationSystem>();
        nav.Surface = surface;
        return (scene, nav);
    }

    /// <summary>
    /// The position is set before the component is added, so the agent exists at its starting point
    /// from the beginning.
    /// </summary>
    private static NavAgent Agent(Frame scene, Vector3 at, string name = "agent")
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    /// <summary>
    /// Adding up 0.02 in floats is inexact, so the number of ticks may be off by one; callers must
    /// not depend on an exact count.
    /// </summary>
    private static void Run(Frame scene, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f)
        {
            scene.Tick(0.02f);
        }
    }

    [Fact]
    public void An_agent_walks_around_a_wall_and_stops_at_its_stopping_distance()
    {
        var surface = Walled();
        var (scene, _) = NewScene(surface);
        var agent = Agent(scene, new Vector3(2.5f, 0, 2.5f));
        agent.stoppingDistance = 1f;
        var goal = new Vector3(8.5f, 0, 2.5f);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The straight line is 6 units long. Round the wall's corners at (5, 8) and (6, 8) it is
        // about 6.04 + 1 + 6.04, or 13.
        Assert.True(agent.Path.Length > 10, "the path goes round the wall, not through it");

        float closest = float.PositiveInfinity;
        // Twelve simulated seconds, looked at after each tick, because a corner cut through the
        // wall or an overshoot at the goal would not show in the final position.
        for (int i = 0; i < 600; i++)
        {
            scene.Tick(0.02f);
            var p = agent.Transform.Position;
            Assert.True(surface.IsWalkable(p), $"step {i}: {p} is off the surface");
            closest = MathF.Min(closest, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(goal.X, goal.Z)));
        }
        var end = agent.Transform.Position;
        float distance = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(goal.X, goal.Z));
        Assert.InRange(distance, 0.95f, 1.05f);
        Assert.InRange(closest, 0.95f, 1.05f); // it never went closer than the stopping distance
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.InRange(agent.RemainingDistance, 0.95f, 1.05f);
    }

    [Fact]
    public void Acceleration_and_speed_limit_how_fast_an_agent_goes_and_it_turns_toward_its_way()
    {
        var (scene, _) = NewScene(null);
        var agent = Agent(scene, Vector3.Zero);
        agent.speed = 2;
        agent.acceleration = 4;
        agent.angularSpeed = 90;
        agent.SetDestination(new Vector3(20, 0, 0)); // along +x: yaw 90
        scene.Tick(0.02f);
        Assert.Equal(0.08f, agent.Velocity.Length(), 3); // one step of acceleration
        Assert.Equal(1.8f, agent.Transform.EulerAngles.Y, 2); // 90 degrees a second
        // Full speed takes 2 / 4 = 0.5 s and the quarter turn 90 / 90 = 1 s, so both are done by
        // now. The agent has covered only about 2.5 of the 20 units and does not have to brake
        // yet.
        Run(scene, 1.5f);
        Assert.Equal(2f, agent.Velocity.Length(), 3);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_stopped_agent_stands_and_keeps_its_destination_and_warp_drops_the_path()
    {
        var (scene, _) = NewScene(null);
        var agent = Agent(scene, Vector3.Zero);
        agent.SetDestination(new Vector3(5, 0, 0));
        Run(scene, 0.5f);
        agent.isStopped = true;
        // Taken right after the stop, so the exact comparison below also rules out coasting to a
        // halt.
        var at = agent.Transform.Position;
        Run(scene, 0.5f);
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(5, 0, 0), agent.Destination);

        agent.Warp(new Vector3(-3, 0, 1));
        Assert.Equal(new Vector3(-3, 0, 1), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(0, agent.RemainingDistance);
    }

    [Fact]
    public void A_destination_cut_off_by_walls_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // The right half is closed off completely.
        var surface = NavSurface.FromGrid(Vector2.Zero, 1, 10, 10, (x, _) => x != 5);
        var (scene, _) = NewScene(surface);
        var agent = Agent(scene, new Vector3(1.5f, 0, 4.5f));
        var path = new NavPath();
        // True is returned for a partial path as well; only the status tells whether the
        // destination itself can be reached.
        Assert.True(agent.CalculatePath(new Vector3(8.5f, 0, 4.5f), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        // Cell 5 begins at x = 5 and is blocked, so the end lies just short of that.
        Assert.InRange(end.X, 4.9f, 5f); // at the wall, as near as it gets
        Assert.Equal(4.5f, end.Z, 3);
        Assert.False(agent.HasPath); // calculating does not move the agent

        // The earlier result must be cleared first: left-over corners would make the count more
        // than start and end.
        Assert.True(agent.CalculatePath(new Vector3(3.5f, 0, 9.5f), path)); // the same object, reused
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount); // straight, no corners between
    }

    [Theory]
    [InlineData(-1f, 5f, NavPathStatus.Partial)] // destination off the surface
    [InlineData(5.5f, 3.5f, NavPathStatus.Partial)] // destination in the wall
    [InlineData(8.5f, 8.5f, NavPathStatus.Complete)]
    public void Path_status_for_destinations(float x, float z, NavPathStatus expected)
    {
        var path = new NavPath();
        // All three calls succeed, since a bad destination is replaced by the nearest reachable
        // point. A bad start is not, as the test for invalid paths shows.
        Assert.True(Walled().CalculatePath(new Vector3(1.5f, 0, 1.5f), new Vector3(x, 0, z), path));
        Assert.Equal(expected, path.Status);
    }

    /// <summary>A 12 × 7 lane that is its own mirror image across x = 6 (cell x is cell 11 - x).</summary>
    private static readonly string[] MirrorLane =
    [
        "............",
        "....#..#....",
        "#..........#",
        ".#........#.",
        "..#......#..",
        "....#..#....",
        "...#....#...",
    ];

    [Theory]
    [InlineData(2.5f, 1.5f, 5.5f, 1.5f)] // round the block at (4, 1): above and below cost the same
    [InlineData(0.5f, 3.5f, 11.5f, 3.5f)]
    [InlineData(1.5f, 0.5f, 9.5f, 6.5f)]
    public void A_move_and_its_mirror_image_across_x_take_mirror_image_routes(float fx, float fz, float tx, float tz)
    {
        // The rows are indexed by z and the characters by x, so the first string is the row at z =
        // 0.
        var surface = NavSurface.FromGrid(Vector2.Zero, 1, 12, 7, (x, z) => MirrorLane[z][x] == '.');
        NavPath forth = new(), back = new();
        Assert.True(surface.CalculatePath(new Vector3(fx, 0, fz), new Vector3(tx, 0, tz), forth));
        // Points mirror as 12 - x while cells mirror as 11 - x: 2.5 in cell 2 becomes 9.5 in cell
        // 9.
        Assert.True(surface.CalculatePath(new Vector3(12 - fx, 0, fz), new Vector3(12 - tx, 0, tz), back));
        // A straight path would mirror trivially and prove nothing.
        Assert.True(forth.CornerCount > 2, "the route goes round a block");
        // Compared exactly and in order, so where two ways round a block cost the same, the choice
        // must not favour one side of the lane.
        Assert.Equal(
            forth.Corners.Select(c => (12 - c.X, c.Z)),
            back.Corners.Select(c => (c.X, c.Z)));
    }

    [Fact]
    public void A_surface_from_cell_bytes_blocks_the_zero_cells()
    {
        var cells = new byte[4, 3];
        for (int x = 0; x < 4; x++)
        {
            for (int z = 0; z < 3; z++)
            {
                // Walkable cells get the values 1 to 4 according to their column, to show that any
                // of these counts as walkable and only zero blocks.
                cells[x, z] = (byte)(x == 2 && z < 2 ? 0 : 1 + x);
            }
        }
        var surface = NavSurface.FromCells(new Vector2(-2, 0), 0.5f, cells);
        Assert.Equal((4, 3), (surface.Width, surface.Height));
        Assert.False(surface.IsWalkable(2, 0));
        // From the origin -2 with cells of 0.5, x = -0.75 gives (-0.75 + 2) / 0.5 = 2.5, so column
        // 2. The four columns end at x = 0.
        Assert.False(surface.IsWalkable(new Vector3(-0.75f, 0, 0.25f))); // cell (2, 0)
        Assert.True(surface.IsWalkable(new Vector3(-0.75f, 0, 1.25f))); // cell (2, 2)
        Assert.False(surface.IsWalkable(new Vector3(0.1f, 0, 0.25f))); // beyond x = 0: off the grid
    }

    [Fact]
    public void A_start_off_the_surface_gives_an_invalid_path()
    {
        var path = new NavPath();
        // The surface does not move a start out of the wall to a walkable point; that happens only
        // when an agent asks for the path.
        Assert.False(Walled().CalculatePath(new Vector3(5.5f, 0, 1.5f), new Vector3(1.5f, 0, 1.5f), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Theory]
    [InlineData(2.5f, 2.5f, 12f, 2.5f, true, 5f, 2.5f)] // into the wall at x = 5
    [InlineData(7.5f, 8.5f, 12f, 8.5f, true, 10f, 8.5f)] // out over the border at x = 10
    [InlineData(7.5f, 8.5f, 7.5f, -3f, true, 7.5f, 0f)] // out over the border at z = 0
    [InlineData(2.5f, 8.5f, 9.5f, 8.5f, false, 9.5f, 8.5f)] // through the gap: no edge
    public void The_straight_ray_on_the_surface_reports_the_edge_it_meets(float fx, float fz, float tx, float tz, bool hits, float hx, float hz)
    {
        var surface = Walled();
        bool hit = surface.Raycast(new Vector3(fx, 0, fz), new Vector3(tx, 0, tz), out var result);
        Assert.Equal(hits, hit);
        Assert.Equal(hits, result.Hit);
        Assert.Equal(hx, result.Position.X, 2);
        Assert.Equal(hz, result.Position.Z, 2);
        // The reported point must itself be walkable, so at the wall it has to lie slightly before
        // x = 5, which the two decimals above still accept.
        Assert.True(surface.IsWalkable(result.Position) || !hits && !surface.IsWalkable(new Vector3(tx, 0, tz)));
    }

    [Fact]
    public void The_agent_ray_cast_uses_the_scene_surface()
    {
        var (scene, _) = NewScene(Walled());
        var agent = Agent(scene, new Vector3(2.5f, 0, 2.5f));
        Assert.True(agent.Raycast(new Vector3(7.5f, 0, 2.5f), out var hit));
        Assert.Equal(5f, hit.Position.X, 2);
        // From (2.5, 2.5) to (4.5, 6.5) the ray stays left of the wall.
        Assert.False(agent.Raycast(new Vector3(4.5f, 0, 6.5f), out _));
    }

    [Theory]
    [InlineData(5.2f, 3.5f, 2f, true, 4.999f, 3.5f)] // inside the wall: pulled out to its left side
    [InlineData(5.5f, 3.5f, 0.2f, false, 5.5f, 3.5f)] // too far from any walkable cell
    [InlineData(1.5f, 1.5f, 0f, true, 1.5f, 1.5f)] // on the surface already
    public void Sample_position_finds_the_nearest_walkable_point(float x, float z, float max, bool found, float ex, float ez)
    {
        // From 5.2 the left side of the wall is 0.2 away and the right side 0.8, so the point goes
        // left. From 5.5 both are 0.5 away, beyond the 0.2 allowed, and the point asked for comes
        // back unchanged. The height is kept in each case.
        Assert.Equal(found, Walled().SamplePosition(new Vector3(x, 0.3f, z), out var hit, max));
        Assert.Equal(ex, hit.Position.X, 2);
        Assert.Equal(ez, hit.Position.Z, 2);
        Assert.Equal(0.3f, hit.Position.Y);
    }

    [Fact]
    public void An_agent_standing_just_off_the_surface_walks_on_from_the_nearest_walkable_point()
    {
        var (scene, _) = NewScene(Walled());
        var agent = Agent(scene, new Vector3(5.8f, 0, 2.5f)); // inside the wall, by its right side
        // The nearest walkable point is at x = 6, on the goal's side of the wall, so the path is
        // complete and needs no way round.
        Assert.True(agent.SetDestination(new Vector3(8.5f, 0, 2.5f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Run(scene, 3);
        Assert.Equal(8.5f, agent.Transform.Position.X, 1);
    }

    [Fact]
    public void A_chase_follows_a_target_that_walks_behind_a_wall()
    {
        var surface = Walled();
        var (scene, _) = NewScene(surface);
        var agent = Agent(scene, new Vector3(1.5f, 0, 1.5f));
        agent.stoppingDistance = 0.5f;
        var target = new Vector3(3.5f, 0, 1.5f);
        // The target moves 0.03 a tick and needs about 234 ticks up, 134 across and 234 down. That
        // leaves roughly 100 of the 700 for the agent to close up to its stopping distance.
        for (int i = 0; i < 700; i++)
        {
            // The target walks up beside the wall, through the gap and down the other side.
            target = target.Z < 8.5f && target.X < 4 ? target + new Vector3(0, 0, 0.03f)
                : target.X < 7.5f ? target + new Vector3(0.03f, 0, 0)
                : target.Z > 1.5f ? target - new Vector3(0, 0, 0.03f) : target;
            // A new destination on each tick plans the path anew each time; that must neither hold
            // the agent up nor lose its way round the wall.
            agent.SetDestination(target);
            scene.Tick(0.02f);
            Assert.True(surface.IsWalkable(agent.Transform.Position), $"step {i}: off the surface");
            Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        }
        // The target may overshoot by up to one step of 0.03 on each axis, about 0.042 together,
        // which the tolerance covers.
        Assert.Equal(new Vector3(7.5f, 0, 1.5f), target, new Vector3Tolerance(0.05f));
        var p = agent.Transform.Position;
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(target.X, target.Z)), 0.45f, 0.55f);
    }

    [Fact]
    public void Agents_sent_to_one_point_do_not_overlap()
    {
        var (scene, _) = NewScene(null);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 8; i++)
        {
            // Two rows of four, 3 units apart: agent 5 starts at (3, 0, 3). None overlap at the
            // start.
            var a = Agent(scene, new Vector3(i % 4 * 3, 0, i / 4 * 3), "agent" + i);
            a.radius = 0.4f;
            a.SetDestination(new Vector3(20, 0, 0));
            agents.Add(a);
        }
        Run(scene, 12);
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                var d = agents[i].Transform.Position - agents[j].Transform.Position;
                // Two radii make 0.8; the lower limit allows for agents pressing against each
                // other around the one point they all want.
                Assert.True(new Vector2(d.X, d.Z).Length() > 0.7f, $"agents {i} and {j} overlap: {new Vector2(d.X, d.Z).Length()}");
            }
        }
    }

    /// <summary>
    /// Two overlapping agents are pushed apart to just touching, wherever they stand: at (0.x, 38.x) and (3.9, 8.1) /
    /// (4.1, 7.9) two cells of an agent's neighbourhood fall into one bucket of the neighbour grid, which once counted
    /// the other agent twice and threw them too far apart (farther on one side of the lane than on the other).
    /// </summary>
    [Theory]
    [InlineData(0.3f, 38.5f, 0.7f, 38.5f)]
    [InlineData(3.9f, 8.1f, 4.1f, 7.9f)]
    [InlineData(5.3f, 5.5f, 5.7f, 5.5f)]
    public void Overlapping_agents_are_pushed_apart_to_just_touching(float ax, float az, float bx, float bz)
    {
        var (scene, _) = NewScene(null);
        var a = Agent(scene, new Vector3(ax, 0, az), "a");
        var b = Agent(scene, new Vector3(bx, 0, bz), "b");
        // Neither agent has a destination, so only the pushing apart moves them, and it must
        // settle within about ten ticks.
        Run(scene, 0.2f);
        var d = a.Transform.Position - b.Transform.Position;
        Assert.Equal(a.radius + b.radius, new Vector2(d.X, d.Z).Length(), 3);
    }

    [Fact]
    public void Agents_leave_the_system_when_disabled_and_blocking_a_cell_replans_a_walking_agent()
    {
        var surface = NavSurface.FromGrid(Vector2.Zero, 1, 10, 3, (_, _) => true);
        var (scene, nav) = NewScene(surface);
        var agent = Agent(scene, new Vector3(0.5f, 0, 1.5f));
        agent.SetDestination(new Vector3(9.5f, 0, 1.5f));
        Assert.Single(nav.Agents);
        // Blocks the middle of the straight path already planned; the rows at z = 0 and 2 stay
        // open, so the agent arrives only if it plans again.
        surface.SetWalkable(5, 1, false);
        Run(scene, 6);
        Assert.Equal(9.5f, agent.Transform.Position.X, 1);
        agent.SceneObject.SetActive(false);
        Assert.Empty(nav.Agents);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Points within the tolerance count as equal and must then have equal hash codes; a
        /// constant is the simple way to keep that rule for any two points.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
