/*
 * Checks where a unit's movement calls send its navigation agent, and which state they set or
 * clear. The tests build a Battle, place the unit through Walker, call Ready so that the unit
 * picks up its agent, and only then give orders. Some results are read straight after the call,
 * while chases, knock-backs and the idle action need Scene.Tick to carry them out. Most units
 * start at (10.5, 5.5), which is whole-unit cell (10, 5), so a move to the right goes through
 * cells 11, 12 and so on at z = 5.
 */
using System.Numerics;
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Navigation;
using KnightLane.Engine.Scripting;

namespace KnightLane.Game.Tests.Units;

/// <summary>A unit's moves on the navigation surface: two-cell runs, knock-back under a stun, jumps, the joystick idle and spawn warps.</summary>
public sealed class NavigationMoveTests
{
    /// <summary>
    /// From cell 10 the run covers cells 11 and 12, and each refusing case spoils just one
    /// condition. An expected destination of 0 means that nextNavPosition was left at its default,
    /// which is how the dead and agentless cases differ from a real run although all three return
    /// true.
    /// </summary>
    [Theory]
    [InlineData("", true, 12f)] // both cells free: sent to the second
    [InlineData("first occupied", false, 0f)]
    [InlineData("second occupied", false, 0f)]
    [InlineData("second outside the lane", false, 0f)]
    [InlineData("second unreachable", false, 0f)]
    [InlineData("dead", true, 0f)] // a dead unit does nothing and says yes
    [InlineData("no agent", true, 0f)]
    public void NavRun_needs_both_cells_free_inside_the_lane_and_reachable(string obstacle, bool expected, float destinationX)
    {
        using var battle = new Battle(withMap: true);
        var surface = new NavSurface(Vector2.Zero, 1, 40, 40);
        battle.Scene.GetOrAddSystem<NavigationSystem>().Surface = surface;
        Fighter me = Walker(battle, "me", 10.5f, 5.5f, agent: obstacle != "no agent");
        // A lane end of 11 still admits the first cell, so the refusal has to come from the
        // second.
        me.maxRange = obstacle == "second outside the lane" ? 11 : 30;
        battle.Ready();
        var grid = battle.Manager!.MapData!._mapGrid!;
        switch (obstacle)
        {
            case "first occupied":
                // The unit is filed in the grid by hand, so that the cell is occupied whatever the
                // scene has done so far.
                grid.MoveObject(11, 5, battle.Unit("x", "Knight", "Servants", 11, z: 5));
                break;
            case "second occupied":
                grid.MoveObject(12, 5, battle.Unit("x", "Knight", "Servants", 12, z: 5));
                break;
            case "second unreachable":
                // Closes x = 12 over the full depth of the 40 by 40 surface, while cell 11 stays
                // walkable.
                for (int z = 0; z < 40; z++)
                {
                    surface.SetWalkable(12, z, false);
                }

                break;
            case "dead":
                me.lives = 0;
                break;
        }

        Assert.Equal(expected, me.NavRun((int)Directions.DR_RIGHT));
        Assert.Equal(destinationX, me.nextNavPosition.X);
        if (destinationX > 0)
        {
            Assert.Equal(new Vector3(12, 0, 5), me.agent!.Destination);
            Assert.False(me.agent.IsStopped);
        }
    }

    /// <summary>
    /// ForceMove only records the target and sets up the agent; the steps that follow drive it
    /// there while the stun lasts. The attacker stands at x = 7.5 on the same z, so the push goes
    /// toward +x, and length 3 from cell 10 gives 13.
    /// </summary>
    [Fact]
    public void A_knock_back_runs_while_stunned_and_is_dropped_on_the_first_step_without_the_stun()
    {
        using var battle = new Battle(withMap: true);
        Fighter me = Walker(battle, "me", 10.5f, 5.5f);
        Fighter attacker = battle.Unit("att", "Enemy", "Giant", 7.5f, z: 5.5f);
        battle.Ready();

        me.ForceMove(attacker.SceneObject, 0, 6);
        Assert.Equal(new Vector3(10, 0, 5), me.forceNavPosition); // length 0: its own whole-unit cell

        me.ForceMove(attacker.SceneObject, 3, 6);
        Assert.Equal(new Vector3(13, 0, 5), me.forceNavPosition); // pushed away from the attacker
        Assert.Equal((0.5f, 6f, 0f, 80f), (me.agent!.StoppingDistance, me.agent.Speed, me.agent.AngularSpeed, me.agent.Acceleration));
        // The stun is set by its length and its start time together, and it must be in force
        // before the first step, or that step would drop the knock-back.
        me.DizzyCD = 200;
        me.DizzyTime = ToolManager.UnixMSecondsNow();

        battle.Scene.Tick(0.02f);
        Assert.True(me.IsDizzy());
        Assert.Equal(new Vector3(13, 0, 5), me.agent.Destination);
        Assert.Equal(new Vector3(13, 0, 5), me.forceNavPosition);

        // With the step already run, this allows 13 steps of 0.02 s, or 0.26 s, against a stun of
        // 200 ms. The bound makes a stun that never ends fail the next assertion instead of
        // hanging the test.
        for (int i = 0; i < 12 && me.IsDizzy(); i++)
        {
            battle.Scene.Tick(0.02f);
        }

        Assert.False(me.IsDizzy());
        // The target is cleared within a step, so one more is run now that the stun is known to be
        // over.
        battle.Scene.Tick(0.02f);
        Assert.Equal(Vector3.Zero, me.forceNavPosition);
    }

    /// <summary>
    /// A plain number files a unit in that grid cell, and "edge N" closes that cell of the surface
    /// instead. Starting from cell 10 with length 4, an occupied 13 gives 12, and an edge at 12
    /// gives 11. If the first cell is refused or the length is 0, the answer is the unit's own
    /// cell, 10.
    /// </summary>
    [Theory]
    [InlineData("", 4, 14f)]
    [InlineData("13", 4, 12f)] // stops before the occupied cell though the one after it is free
    [InlineData("11", 4, 10f)]
    [InlineData("edge 12", 4, 11f)] // stops at the surface edge
    [InlineData("", 0, 10f)]
    public void JumpPos_stops_before_the_first_refused_cell(string obstacle, int length, float expectedX)
    {
        using var battle = new Battle(withMap: true);
        var surface = new NavSurface(Vector2.Zero, 1, 40, 40);
        battle.Scene.GetOrAddSystem<NavigationSystem>().Surface = surface;
        Fighter me = Walker(battle, "me", 10.5f, 5.5f);
        battle.Ready();
        if (obstacle.StartsWith("edge ", StringComparison.Ordinal))
        {
            // Skips the five characters of "edge " to reach the cell number.
            surface.SetWalkable(int.Parse(obstacle[5..], System.Globalization.CultureInfo.InvariantCulture), 5, false);
        }
        else if (obstacle.Length > 0)
        {
            int x = int.Parse(obstacle, System.Globalization.CultureInfo.InvariantCulture);
            battle.Manager!.MapData!._mapGrid!.MoveObject(x, 5, battle.Unit("x", "Knight", "Servants", x, z: 5));
        }

        Vector3 jump = me.JumpPos((int)Directions.DR_RIGHT, length);

        Assert.Equal(new Vector3(expectedX, 0, 5), jump);
        // JumpPos only computes the landing cell; the unit keeps its fractional position.
        Assert.Equal(10.5f, me.Transform.Position.X); // nothing moved
    }

    /// <summary>
    /// The Lua script counts its onPlayAction calls with "Idle". Three steps must give exactly 3,
    /// so the request has to be repeated on every step and not only when the action changes.
    /// </summary>
    [Fact]
    public void With_the_joystick_idle_a_selected_unit_that_has_arrived_asks_for_Idle_every_step()
    {
        using var battle = new Battle(withMap: true);
        // Comes before Ready and the steps, so that the Lua code runs on the thread that the
        // shared script environment has adopted.
        ScriptEnvironment.Shared.AdoptCurrentThread();
        Fighter me = Walker(battle, "me", 10.5f, 5.5f);
        var script = new LuaBehaviour
        {
            luaScript = new KnightLane.Engine.Content.TextAsset("idle.lua", System.Text.Encoding.UTF8.GetBytes("idles = 0 function onPlayAction(a) if a == 'Idle' then idles = idles + 1 end end")),
        };
        me.SceneObject.AddComponent(script);
        battle.Ready();
        // The destination is 0.1 away, inside the 0.3 stopping distance that Walker sets, so the
        // unit counts as arrived without moving.
        me.SetNavDestination(10.6f, 5.5f); // within the stopping distance already; the agent is running
        me.SetSelected = true;

        for (int i = 0; i < 3; i++)
        {
            battle.Scene.Tick(0.02f);
        }

        // Lua integers arrive as long, hence the 3L.
        Assert.Equal(3L, script.scriptEnv!["idles"]);
        Assert.Equal("Idle", me.lastActionName);
    }

    /// <summary>
    /// A position given before Ready is held back and applied during setup; one given later moves
    /// the unit within the setter, with no step needed.
    /// </summary>
    [Fact]
    public void InitPos_warps_the_agent_at_setup_and_at_once_afterwards()
    {
        using var battle = new Battle();
        Fighter me = Walker(battle, "me", 1, 1);
        me.InitPos = new Vector3(5, 0, 3); // before setup: the agent is not known yet
        Assert.Equal(new Vector3(1, 0, 1), me.Transform.Position);
        battle.Ready();
        Assert.Equal(new Vector3(5, 0, 3), me.Transform.Position);

        me.InitPos = new Vector3(8, 0, 2);
        Assert.Equal(new Vector3(8, 0, 2), me.Transform.Position);
    }

    /// <summary>
    /// A chase and a knock-back are both pending beforehand, so the assertions show that one call
    /// clears the two of them. Vector3.Zero is the value that means no knock-back.
    /// </summary>
    [Fact]
    public void FinishMove_stops_the_agent_and_drops_the_chase_and_the_knock_back()
    {
        using var battle = new Battle();
        Fighter me = Walker(battle, "me", 1, 1);
        Fighter other = battle.Unit("o", "Enemy", "Servants", 6);
        battle.Ready();
        me.SetNavTargetObj(other.SceneObject);
        me.forceNavPosition = new Vector3(3, 0, 3);

        me.FinishMove();

        Assert.True(me.agent!.IsStopped);
        Assert.Null(me.navTargetObj);
        Assert.Equal(Vector3.Zero, me.forceNavPosition);
        Assert.Equal(0f, me.GetSpeed());
    }

    /// <summary>
    /// The target moves after the chase is ordered and before the step, so the new destination can
    /// only come from the step itself.
    /// </summary>
    [Fact]
    public void A_chase_follows_its_target_each_step_and_ends_when_the_target_is_destroyed()
    {
        using var battle = new Battle();
        Fighter me = Walker(battle, "me", 1, 1);
        Fighter other = battle.Unit("o", "Enemy", "Servants", 6);
        battle.Ready();
        me.SetNavTargetObj(other.SceneObject);

        other.Transform.Position = new Vector3(8, 0, 4);
        battle.Scene.Tick(0.02f);
        Assert.Equal(new Vector3(8, 0, 4), me.agent!.Destination);
        Assert.Equal(8f, me.NavPosX);

        battle.Scene.Destroy(other.SceneObject);
        battle.Scene.Tick(0.02f);
        battle.Scene.Tick(0.02f); // the gone target ends the chase instead of failing every step
        Assert.Null(me.navTargetObj);
    }

    /// <summary>
    /// Speed and stopping distance are restored by different calls: SetNavDestination brings back
    /// the start speed, while the stopping distance stays at 2.5 until it is reverted to the 0.3
    /// that Walker gave the agent before setup.
    /// </summary>
    [Fact]
    public void SlowMove_crawls_to_the_enemy_base_and_only_RevertDefaultStoppingDistance_restores_the_stop()
    {
        using var battle = new Battle(withMap: true);
        Fighter me = Walker(battle, "me", 10.5f, 5.5f);
        Fighter goal = battle.Base("Goal2", 30);
        battle.Ready();
        // Moves the speed away from its start value, so that the assertion after SetNavDestination
        // proves a restore.
        me.agent!.Speed = 4;
        me.SetNavDestination(12, 5); // captured speeds come back on a new destination
        Assert.Equal(me.GetStartSpeed(), me.agent.Speed);

        me.SlowMove(2.5f);

        Assert.Equal((2.5f, 0.01f, 0f, 5f), (me.agent.StoppingDistance, me.agent.Speed, me.agent.AngularSpeed, me.agent.Acceleration));
        Assert.Equal(goal.Transform.Position, me.agent.Destination);
        me.SetNavDestination(12, 5);
        Assert.Equal(2.5f, me.StoppingDistance); // a new destination keeps the changed stop
        me.RevertDefaultStoppingDistance();
        Assert.Equal(0.3f, me.StoppingDistance);
    }

    /// <summary>
    /// Call it before Ready, because the agent has to be on the unit when setup looks for it. The
    /// idle and SlowMove tests depend on the 0.3 stopping distance; passing false for agent leaves
    /// a unit that cannot navigate.
    /// </summary>
    private static Fighter Walker(Battle battle, string name, float x, float z, bool agent = true)
    {
        Fighter f = battle.Unit(name, "Knight", "Servants", x, z: z);
        if (agent)
        {
            NavAgent a = f.SceneObject.AddComponent<NavAgent>();
            a.StoppingDistance = 0.3f;
        }

        return f;
    }
}
