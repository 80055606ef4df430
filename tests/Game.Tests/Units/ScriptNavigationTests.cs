/*
 * Checks the navigation calls of a Fighter inside small battles that each test builds for itself.
 * Walker places a unit on the ground at (x, z) and gives it a NavAgent, battle.Ready() follows
 * once the units are in place, and the members under test are called after that. Tests that expect
 * walking also set a NavSurface on the scene's NavigationSystem before Ready, then let Frames tick
 * the scene. The last test uses bases, which have no agent, to check the error text.
 */
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Navigation;

namespace KnightLane.Game.Tests.Units;

/// <summary>
/// The navigation members the unit scripts call: the range checks, switching the agent off and on, warps, moves to a
/// point, the battle position, and a clear error when a member that needs an agent is called on a base.
/// </summary>
public sealed class ScriptNavigationTests
{
    /// <summary>
    /// The unit stands at x 10, z 5, so (13, 9) is 3 and 4 away, a distance of exactly 5. Moving
    /// the target to x 13.01 makes it about 5.006, which is already too far.
    /// </summary>
    [Theory]
    [InlineData(13f, 9f, 5f, true)] // 3-4-5: exactly on the circle counts
    [InlineData(13.01f, 9f, 5f, false)]
    [InlineData(7f, 1f, 5f, true)] // the other side, the same distance
    [InlineData(10f, 5f, 0f, true)] // on the spot with no reach
    [InlineData(10f, 5.2f, 0.1f, false)]
    public void NearTarget_is_within_the_distance_on_the_ground(float tx, float ty, float d, bool expected)
    {
        using var battle = new Battle();
        Fighter me = Walker(battle, 10, 5);
        battle.Ready();
        Assert.Equal(expected, me.NearTarget(tx, ty, d));
        // A reach of 100 covers the target of every row, so distance cannot be the reason for this
        // false.
        Assert.False(battle.Base("Goal1", 10).NearTarget(tx, ty, 100)); // no agent: never near
    }

    [Theory]
    [InlineData(12.5f, 0f, false)] // 2.5 away, the stopping distance is 2
    [InlineData(12f, 0f, true)]
    [InlineData(8f, 0f, true)]
    [InlineData(12.5f, 0.5f, true)] // the extra reach adds to the stopping distance
    [InlineData(7f, 0.5f, false)]
    public void ReachedTargetX_is_within_the_stopping_distance_and_the_extra_reach_along_the_lane(float tx, float ext, bool expected)
    {
        using var battle = new Battle();
        Fighter me = Walker(battle, 10, 5);
        battle.Ready();
        // Replaces the 0.3 set by Walker. Only x is passed in, so with an extra reach of 0.5 the
        // limit is 2.5 along the lane: 12.5 is just reached, while 7 is 3 away and is not.
        me.agent!.StoppingDistance = 2;
        Assert.Equal(expected, me.ReachedTargetX(tx, ext));
    }

    [Fact]
    public void A_switched_off_agent_stands_still_until_it_is_switched_on()
    {
        using var battle = new Battle();
        battle.Scene.GetOrAddSystem<NavigationSystem>().Surface = new NavSurface(Vector2.Zero, 1, 40, 40);
        Fighter me = Walker(battle, 10.5f, 5.5f);
        battle.Ready();
        Assert.True(me.AutoMovToTarget(20.5f, 5.5f));

        me.DisableNav();
        // Thirty frames are one second of game time. The position must be exactly unchanged, so
        // even a tiny drift fails.
        Frames(battle, 30);
        Assert.Equal(10.5f, me.Transform.Position.X);

        me.EnableNav();
        // No second AutoMovToTarget is given, so the walk has to come from the order made before
        // the agent was switched off.
        Frames(battle, 30);
        Assert.True(me.Transform.Position.X > 11, $"walks again once switched on: {me.Transform.Position}");
    }

    [Fact]
    public void AutoMovToTarget_gets_a_stopped_unit_walking_to_the_point_at_its_own_height()
    {
        using var battle = new Battle();
        battle.Scene.GetOrAddSystem<NavigationSystem>().Surface = new NavSurface(Vector2.Zero, 1, 40, 40);
        Fighter me = Walker(battle, 10.5f, 5.5f);
        battle.Ready();
        // Finishing the move first makes the IsStopped check below show that AutoMovToTarget
        // itself sets the agent going again.
        me.FinishMove();

        Assert.True(me.AutoMovToTarget(14.5f, 8.5f));

        Assert.False(me.agent!.IsStopped);
        Assert.Equal(new Vector3(14.5f, 0, 8.5f), me.agent.Destination);
        // Four seconds for a way of 5 (4 along x, 3 along z). The agent may halt up to its
        // stopping distance short of the point, hence the tolerance below.
        Frames(battle, 120);
        Assert.True(Vector3.Distance(new Vector3(14.5f, 0, 8.5f), me.Transform.Position) <= me.agent.StoppingDistance + 0.01f, $"arrived: {me.Transform.Position}");
    }

    [Fact]
    public void UpdateAgentPos_puts_the_unit_there_at_once_and_SetBattlePostion_takes_a_world_ground_point()
    {
        using var battle = new Battle();
        Fighter me = Walker(battle, 10.5f, 5.5f);
        battle.Ready();

        me.UpdateAgentPos(3, 0, 7);
        // No frame is ticked in between, so the position must already be written when the call
        // returns.
        Assert.Equal(new Vector3(3, 0, 7), me.Transform.Position);

        SceneObject holder = battle.Scene.CreateObject("holder");
        holder.Transform.Position = new Vector3(100, 4, 50);
        SceneObject post = battle.Scene.CreateObject("post", holder.Transform);
        // The world position of post is (102, 7, 51). Reading the local position instead would put
        // the unit at (2, 0, 1).
        post.Transform.LocalPosition = new Vector3(2, 3, 1);
        me.SetBattlePostion(post);
        Assert.Equal(new Vector3(102, 0, 51), me.Transform.Position); // the world point, on the ground
    }

    /// <summary>
    /// Each row pairs a member's name with a call of it, because the name must appear word for word
    /// in the exception message.
    /// </summary>
    public static TheoryData<string, Action<Fighter>> NeedAnAgent => new()
    {
        { nameof(Fighter.AutoMovToTarget), f => f.AutoMovToTarget(1, 1) },
        { nameof(Fighter.UpdateAgentPos), f => f.UpdateAgentPos(1, 0, 1) },
        { nameof(Fighter.DisableNav), f => f.DisableNav() },
        { nameof(Fighter.EnableNav), f => f.EnableNav() },
        { nameof(Fighter.ReachedTargetX), f => f.ReachedTargetX(1, 0) },
        { nameof(Fighter.SlowMove), f => f.SlowMove(1) },
    };

    [Theory]
    [MemberData(nameof(NeedAnAgent))]
    public void A_member_that_needs_an_agent_names_the_unit_when_called_on_a_base(string member, Action<Fighter> call)
    {
        using var battle = new Battle(withMap: true);
        Fighter goal = battle.Base("Goal1", 5);
        goal.Name = "Goal1";
        battle.Base("Goal2", 30).Name = "Goal2";
        battle.Ready();

        var e = Assert.Throws<InvalidOperationException>(() => call(goal));
        Assert.Equal($"'Goal1' has no navigation agent, which {member} needs", e.Message);
    }

    /// <summary>
    /// Ticks the scene in steps of 1/30 s, so a count of 30 is one second.
    /// </summary>
    private static void Frames(Battle battle, int count)
    {
        for (int i = 0; i < count; i++)
        {
            battle.Scene.Tick(1 / 30f);
        }
    }

    private static Fighter Walker(Battle battle, float x, float z)
    {
        Fighter f = battle.Unit("me", "Knight", "Servants", x, z: z);
        f.SceneObject.AddComponent<NavAgent>().StoppingDistance = 0.3f;
        return f;
    }
}
