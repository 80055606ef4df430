/*
 * Calls the ways a Fighter can end directly on small Battle scenes and checks what is left
 * afterwards. Each test adds its units first and calls Ready, because targets, tags and lists are
 * exercised on units whose setup has run. Ticks then follow: a tick of zero seconds lets pending
 * destruction show, while quarter-second ticks run the delay before a dead base is removed.
 */
using KnightLane.Engine;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Game.Tests.Units;

/// <summary>How units and bases end: death with a falling body, removal at once, crumbling bases, and units without an enemy tag.</summary>
public sealed class DeathTests
{
    [Fact]
    public void A_dying_base_crumbles_with_its_statue_and_is_gone_after_10_seconds()
    {
        using var battle = new Battle();
        Fighter goal = battle.Base("Goal2", 30);
        DestructibleModel model = goal.SceneObject.AddComponent<DestructibleModel>();
        SceneObject statue = battle.Scene.CreateObject("Knight_statue", goal.Transform);
        DestructibleModel statueModel = statue.AddComponent<DestructibleModel>();
        model.life = statueModel.life = 1500;
        Fighter archer = battle.Unit("a", "Knight", "Archers", 26);
        battle.Ready();
        Assert.Equal("Knight", goal.attackTag); // set by its setup
        archer.currentTarget = goal.Transform;

        goal.HurtGoal(200);
        // The hit on the base reaches the statue's model too: 1500 - 200 = 1300 on both.
        Assert.Equal((1300f, 1300f), (model.Life, statueModel.Life));

        goal.Die();
        Assert.Equal((300f, 300f), (model.Life, statueModel.Life));
        Assert.Null(goal.GetComponent<Rigidbody>()); // a base does not fall
        Assert.Null(archer.currentTarget); // the Knights that attacked it let go

        // 39 ticks of 0.25 s make 9.75 s, so the base must still exist; the 40th reaches 10 s
        // exactly, as 0.25 adds up without rounding.
        for (int i = 0; i < 39; i++)
        {
            battle.Scene.Tick(0.25f);
        }

        Assert.True(EngineObject.IsAlive(goal.SceneObject));
        battle.Scene.Tick(0.25f);
        Assert.False(EngineObject.IsAlive(goal.SceneObject));
    }

    [Fact]
    public void Die_releases_the_unit_from_its_enemies_targets_and_Disappeared_removes_it_at_once()
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", "Servants", 10);
        Fighter enemy = battle.Unit("e", "Enemy", "Servants", 12);
        Fighter ally = battle.Unit("ally", "Knight", "Servants", 11);
        SceneObject arrow = battle.Scene.CreateObject("arrow");
        me.ArrowList.Add(arrow);
        battle.Ready();
        enemy.currentTarget = me.Transform;
        ally.currentTarget = me.Transform; // an ally aiming at it is not touched

        me.Disappeared();
        // No game time passes here, so the unit's removal cannot come from the 10 second delay
        // that follows Die.
        battle.Scene.Tick(0);

        Assert.Null(enemy.currentTarget);
        Assert.Same(me.Transform, ally.currentTarget);
        Assert.False(EngineObject.IsAlive(me.SceneObject));
        Assert.False(EngineObject.IsAlive(arrow));
    }

    [Fact]
    public void Without_an_enemy_tag_a_unit_cannot_die()
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", "Servants", 10);
        battle.Ready();
        // Cleared only after Ready, so the setup has run with a normal tag and just the two calls
        // below meet the empty one.
        me.AttackTag = "";

        me.Die();
        me.Disappeared();
        // 48 ticks of 0.25 s are 12 s, well past the 10 s after which a dying base is gone.
        for (int i = 0; i < 48; i++)
        {
            battle.Scene.Tick(0.25f);
        }

        Assert.True(EngineObject.IsAlive(me.SceneObject));
        Assert.Null(me.SceneObject.GetComponent<Rigidbody>());
    }

    [Fact]
    public void ClearArrow_destroys_the_stuck_arrows_and_keeps_the_list_and_RemveAni_removes_the_controller()
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", "Servants", 10);
        SceneObject character = battle.Scene.CreateObject("character", me.Transform);
        AnimationController controller = character.AddComponent<AnimationController>();
        SceneObject arrow = battle.Scene.CreateObject("arrow");
        me.ArrowList.Add(arrow);
        battle.Ready();

        me.ClearArrow();
        me.RemveAni();
        battle.Scene.Tick(0);

        Assert.False(EngineObject.IsAlive(arrow));
        // The list still holds its entry although the arrow is destroyed, so code reading
        // ArrowList after ClearArrow can meet dead objects.
        Assert.Single(me.ArrowList);
        Assert.False(EngineObject.IsAlive(controller));
    }
}
