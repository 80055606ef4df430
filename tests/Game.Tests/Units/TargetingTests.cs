using System.Globalization;

namespace KnightLane.Game.Tests.Units;

/// <summary>Target choice of <see cref="Fighter.FindCurrentTarget"/>: lane, readiness, engagement, bases, spreading.</summary>
public sealed class TargetingTests
{
    /// <summary>
    /// A Knight unit "me" of <paramref name="type"/> at x = <paramref name="x"/> (lane [0, 20], engages within 5) against
    /// enemies written "name type x [ready] [lives=N]" and separated by ";" ("Goal2 base 13" is the enemy base).
    /// </summary>
    [Theory]
    [InlineData("Archers", 10, true, "a Servants 13; b Servants 12", "b")]
    [InlineData("Archers", 10, true, "a Servants 13; b Servants 7", "a")] // equal distance: the first in search order
    [InlineData("Archers", 10, true, "a Servants 11 lives=0; b Servants 13", "b")] // exactly 0 lives is skipped
    [InlineData("Archers", 10, true, "a Servants 11 lives=-5; b Servants 13", "a")] // negative lives pass
    [InlineData("Archers", 10, true, "a Servants 16", "-")] // beyond engagement range
    [InlineData("Archers", 19, true, "g Guardian 23.5 ready", "g")] // ranged: a ready Guardian outside the lane
    [InlineData("Archers", 10, true, "g Guardian 12", "-")] // ranged: never a Guardian that is not ready
    [InlineData("Servants", 10, false, "g Guardian 12", "g")] // melee: readiness plays no part
    [InlineData("Servants", 19, false, "g Guardian 23.5 ready", "-")] // melee: lane bounds apply to Guardians
    [InlineData("Archers", 10, true, "Goal2 base 12; g Guardian 14 ready", "g")] // only a base and a Guardian: the Guardian
    [InlineData("Servants", 10, false, "Goal2 base 12; g Guardian 14", "g")]
    [InlineData("Archers", 10, true, "Goal2 base 13", "Goal2")]
    [InlineData("Archers", 10, true, "Goal2 base 11; a Servants 14", "Goal2")] // with a fighter engaged the nearest wins
    [InlineData("Archers", 22.5, true, "a Servants 23", "-")] // two beyond its own lane: no target
    [InlineData("Guardian", 22.5, false, "a Servants 20.5; b Servants 23", "a")] // a Guardian outside its lane still searches; the lane rule holds for candidates
    public void Default_rule_chooses(string type, float x, bool ranged, string enemies, string expected)
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", type, x, ranged: ranged);
        Place(battle, enemies);
        battle.Ready();

        me.FindCurrentTarget(0);

        Assert.Equal(expected, me.currentTarget?.Name ?? "-");
    }

    [Fact]
    public void An_empty_enemy_tag_changes_nothing()
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", "Archers", 10);
        Fighter old = battle.Unit("old", "Enemy", "Servants", 30);
        battle.Unit("near", "Enemy", "Servants", 11);
        battle.Ready();
        me.AttackTag = "";
        me.currentTarget = old.Transform;

        me.FindCurrentTarget(0);

        Assert.Same(old.Transform, me.currentTarget);
        Assert.Null(me.SeeTarget);
    }

    [Fact]
    public void Sight_reaches_past_engagement_and_the_last_seen_in_search_order_wins()
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", "Archers", 10);
        battle.Unit("far1", "Enemy", "Servants", 17);
        battle.Unit("far2", "Enemy", "Servants", 3);
        battle.Ready();

        me.FindCurrentTarget(0);

        Assert.Null(me.currentTarget);
        Assert.Equal("far2", me.SeeTarget?.Name);

        me.Transform.Position = new System.Numerics.Vector3(23, 0, 0); // out of its lane: the target goes, the sight stays
        me.currentTarget = me.SeeTarget;
        me.FindCurrentTarget(0);
        Assert.Null(me.currentTarget);
        Assert.Equal("far2", me.SeeTarget?.Name);
    }

    [Theory]
    [InlineData("a Servants 11", true, "a")] // within reach on the ground
    [InlineData("a Servants 14", true, "Goal2")] // engaged but out of reach: the registered base
    [InlineData("", true, "Goal2")] // nothing engaged: the base
    [InlineData("a Servants 14", false, "a")] // no base registered: the nearest after all
    public void A_PowerGiant_goes_for_the_base_beyond_its_reach(string enemies, bool baseRegistered, string expected)
    {
        using var battle = new Battle(withMap: true);
        Fighter me = battle.Unit("me", "Knight", "PowerGiant", 10, ranged: false);
        Place(battle, enemies);
        if (baseRegistered)
        {
            battle.Base("Goal2", 40);
        }

        battle.Ready();
        me.FindCurrentTarget(2);

        Assert.Equal(expected, me.currentTarget?.Name ?? "-");
    }

    [Fact]
    public void Spreading_counts_the_unit_itself_and_moves_on_to_the_next_enemy()
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", "Servants", 10, ranged: false);
        Fighter a = battle.Unit("a", "Enemy", "Servants", 12);
        battle.Unit("b", "Enemy", "Servants", 14);
        battle.Ready();
        me.spread = true;
        me.currentTarget = a.Transform;

        me.FindCurrentTarget(0);

        Assert.Equal("b", me.currentTarget?.Name);
        Assert.Equal(1, me.maxAlliesPerEnemy);
    }

    [Fact]
    public void Spreading_raises_the_share_when_every_enemy_is_taken_and_keeps_the_raised_value()
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", "Servants", 10, ranged: false);
        Fighter ally1 = battle.Unit("ally1", "Knight", "Servants", 10, ranged: false);
        Fighter ally2 = battle.Unit("ally2", "Knight", "Servants", 10, ranged: false);
        Fighter a = battle.Unit("a", "Enemy", "Servants", 12);
        Fighter b = battle.Unit("b", "Enemy", "Servants", 14);
        battle.Ready();
        ally1.currentTarget = a.Transform;
        ally2.currentTarget = b.Transform;
        me.spread = true;

        me.FindCurrentTarget(0);

        Assert.Equal("a", me.currentTarget?.Name); // second pass, share 2: the nearest again
        Assert.Equal(2, me.maxAlliesPerEnemy);

        me.Transform.Position = new System.Numerics.Vector3(0, 0, 0); // in its lane, nothing engaged: 300 passes raise the share by 300
        me.FindCurrentTarget(0);
        Assert.Null(me.currentTarget);
        Assert.Equal(302, me.maxAlliesPerEnemy);
    }

    [Theory]
    [InlineData("Archers", 3, true)] // archers and mages never count allies
    [InlineData("Archmage", 3, true)]
    [InlineData("Servants", 0, true)]
    [InlineData("Servants", 1, false)]
    public void CanAttack_counts_allies_on_the_target_except_for_archers_and_mages(string type, int alliesOnTarget, bool expected)
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", type, 10);
        Fighter enemy = battle.Unit("e", "Enemy", "Servants", 12);
        for (int i = 0; i < alliesOnTarget; i++)
        {
            battle.Unit("ally" + i, "Knight", "Servants", 10).currentTarget = enemy.Transform;
        }

        battle.Ready();
        Assert.Equal(1, me.maxAlliesPerEnemy);
        Assert.Equal(expected, me.canAttack(enemy.Transform));
    }

    [Theory]
    [InlineData(95f, 1000, true)]
    [InlineData(95f, -1, true)] // only exactly 0 counts as gone
    [InlineData(95f, 0, false)]
    [InlineData(90f, 1000, false)]
    [InlineData(5f, 1000, false)] // the other end of the map is the other camp
    public void An_enemy_side_unit_sees_Knights_in_its_camp_at_the_high_end(float knightX, int lives, bool expected)
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Enemy", "Servants", 50);
        battle.Unit("k", "Knight", "Servants", knightX, lives: lives);
        battle.Ready();

        Assert.Equal(expected, me.HaveEnemiesInCamp(100, 10));
    }

    [Fact]
    public void Area_lookups_take_the_ground_circle_and_the_attackers_facing_all_or_nothing()
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", "Servants", 10);
        battle.Unit("in", "Enemy", "Servants", 13, z: 4); // exactly on the circle of 5
        battle.Unit("dead", "Enemy", "Servants", 11, lives: 0);
        battle.Unit("out", "Enemy", "Servants", 13, z: 4.1f);
        Fighter attacker = battle.Unit("att", "Enemy", "Servants", 10, z: -3); // south of me, facing up (0)
        battle.Ready();

        Assert.Equal(["in", "dead", "att"], me.LookupEntityInRange(5).Select(o => o.Name));
        Assert.Equal(3, me.LookupEntityInAngle(attacker.SceneObject, 5, 0).Count);
        attacker.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0); // facing right: direction 2
        Assert.Empty(me.LookupEntityInAngle(attacker.SceneObject, 5, 1));
        Assert.Equal(3, me.LookupEntityInAngle(attacker.SceneObject, 5, 2).Count);
    }

    private static void Place(Battle battle, string enemies)
    {
        foreach (string entry in enemies.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] p = entry.Split(' ');
            float x = float.Parse(p[2], CultureInfo.InvariantCulture);
            if (p[1] == "base")
            {
                battle.Base(p[0], x);
                continue;
            }

            int lives = p.FirstOrDefault(w => w.StartsWith("lives=", StringComparison.Ordinal)) is { } l ? int.Parse(l[6..], CultureInfo.InvariantCulture) : 1000;
            battle.Unit(p[0], "Enemy", p[1], x, lives: lives, ready: p.Contains("ready"));
        }
    }
}
