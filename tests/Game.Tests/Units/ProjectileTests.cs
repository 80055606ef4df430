/*
 * Tests arrows and bolts one rule at a time against values worked out by hand, from the aim
 * through the launch to the contact. Shots go through a Fighter or straight through its Archers or
 * Archmage component, which leaves the aim in endPos and the new projectile in newArrow. Contacts
 * are made by calling Touch with a chosen collider, so no flight is needed to get a hit. A
 * projectile is started by a Tick(0) before it is touched: ArrowOf ends with one, and the bolt
 * test makes its own.
 */
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Physics;

namespace KnightLane.Game.Tests.Units;

/// <summary>Aim prediction, shots, and what arrows and bolts do when they touch something.</summary>
public sealed class ProjectileTests
{
    /// <summary>
    /// The expected lead is a distance along the target's facing, not a time. PredictHitPos is
    /// static and takes plain values, so no battle is needed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 10f, 0f, 0f)] // standing still: its position
    [InlineData(10f, 0f, 1f, 0f, 10f, 0f, 5.773503f)] // crossing at half the arrow speed: −3 d² + 100 = 0, so 10/√3 ahead
    [InlineData(10f, -1f, 0f, 0f, 10f, 0f, 10f / 3f)] // running straight at the shooter: met after 10/3 of its way
    [InlineData(30f, 1f, 0f, 0f, 10f, 0f, 0f)] // faster than the arrow and running away: no meeting, its position
    [InlineData(20f, 0f, 1f, 0f, 10f, 0f, 0f)] // as fast as the arrow, crossing: b = 0, no meeting
    [InlineData(20f, -1f, 0f, 0f, 10f, 0f, 5f)] // as fast as the arrow, head on: they meet half way
    public void The_aim_leads_a_moving_target_where_an_arrow_can_meet_it(float speed, float fx, float fz, float sx, float tx, float sz, float expectedLead)
    {
        var target = new Vector3(tx, 0, 0);
        var forward = new Vector3(fx, 0, fz);
        Vector3 aim = Archers.PredictHitPos(new Vector3(sx, 0, sz), target, forward, speed);

        Assert.True(Vector3.Distance(target + (forward * expectedLead), aim) < 1e-3f, $"aim {aim}");
        // In the crossing row the target covers 5.7735 at speed 10, or 0.577 s, and the arrow
        // covers √(100 + 33.3) = 11.547 at 20, also 0.577 s. Rows without a lead are left out:
        // they have no arrival to compare, and a speed of 0 would be a divisor.
        if (expectedLead > 0)
        {
            float flight = Vector3.Distance(new Vector3(sx, 0, sz), aim) / Projectile.ShotSpeed;
            Assert.Equal(expectedLead / speed, flight, 3); // the arrow and the target arrive together
        }
    }

    /// <summary>
    /// The rows cover a height above the cap (3 becomes 2 on a Giant, 1.5 on Archers), one inside
    /// the band (1.7 stays) and one below the floor (0.2 becomes 0.8).
    /// </summary>
    [Theory]
    [InlineData("Giant", 3f, 2f)]
    [InlineData("Archers", 3f, 1.5f)]
    [InlineData("Giant", 1.7f, 1.7f)]
    [InlineData("Servants", 0.2f, 0.8f)]
    public void An_arrow_sticks_under_the_hip_at_a_capped_height_and_is_reported(string type, float arrowY, float stuckY)
    {
        using var battle = new Battle(withContent: true);
        Fighter shooter = battle.Unit("shooter", "Knight", "Archers", 0);
        Fighter unit = UnitWithBody(battle, "hit", "Enemy", type, 6);
        Arrow arrow = ArrowOf(battle, shooter, new Vector3(5.8f, arrowY, 0.1f));

        arrow.Touch(unit.Transform.Find("character")!.SceneObject.GetComponent<Collider>()!);

        Assert.False(arrow.ArrowCanFly);
        Assert.Same(unit.hipTrans, arrow.Transform.Parent);
        // The slot is at height 1.4, the hip's 1 plus 0.4, yet the arrow takes only its X and Z.
        // Its height comes from the contact.
        Vector3 back = unit.eqBackTrans!.Position;
        Assert.True(Vector3.Distance(new Vector3(back.X, stuckY, back.Z), arrow.Transform.Position) < 1e-4f, $"at {arrow.Transform.Position}");
        Assert.Equal([arrow.SceneObject], unit.ArrowList);
        // The collider is looked up only after another tick, by which time its removal has been
        // carried out.
        battle.Scene.Tick(0);
        Assert.Null(arrow.GetComponent<BoxCollider>()); // the body is gone
    }

    /// <summary>
    /// The rows differ in why the touch is refused: the owner's own tag, no lives left, no parent
    /// above the collider, or a parent without a unit's tag. A refused touch must not use the arrow
    /// up, so the same arrow is then given a real enemy.
    /// </summary>
    [Theory]
    [InlineData("ally")]
    [InlineData("dead")]
    [InlineData("parentless")]
    [InlineData("untagged")]
    public void An_arrow_passes_what_it_may_not_hit_and_can_still_hit_later(string what)
    {
        using var battle = new Battle(withContent: true);
        Fighter shooter = battle.Unit("shooter", "Knight", "Archers", 0);
        Arrow arrow = ArrowOf(battle, shooter, new Vector3(3, 1, 0));
        Collider passed = what switch
        {
            "ally" => UnitWithBody(battle, "a", "Knight", "Servants", 3).GetComponentInChildren<Collider>()!,
            "dead" => UnitWithBody(battle, "d", "Enemy", "Servants", 3, lives: 0).GetComponentInChildren<Collider>()!,
            "parentless" => battle.Scene.CreateObject("rock").AddComponent<BoxCollider>(),
            _ => battle.Scene.CreateObject("x", battle.Scene.CreateObject("crate").Transform).AddComponent<BoxCollider>(),
        };
        battle.Scene.Tick(0);

        arrow.Touch(passed);
        Assert.True(arrow.ArrowCanFly);

        Fighter enemy = UnitWithBody(battle, "e", "Enemy", "Servants", 4);
        arrow.Touch(enemy.GetComponentInChildren<Collider>()!);
        Assert.False(arrow.ArrowCanFly);
        Assert.Single(enemy.ArrowList);
    }

    /// <summary>
    /// The collider sits on a child, and the arrow must end up under the base, not under the wall.
    /// A contact at 2.4 is above even a Giant's cap of 2, so a cap applied by mistake would show.
    /// </summary>
    [Fact]
    public void An_arrow_hitting_a_base_is_parented_to_it_and_listed()
    {
        using var battle = new Battle(withContent: true);
        Fighter shooter = battle.Unit("shooter", "Knight", "Archers", 0);
        Fighter goal = battle.Base("Goal2", 8);
        SceneObject wall = battle.Scene.CreateObject("wall", goal.Transform);
        wall.AddComponent<BoxCollider>();
        Arrow arrow = ArrowOf(battle, shooter, new Vector3(7.5f, 2.4f, 0));

        arrow.Touch(wall.GetComponent<BoxCollider>()!);

        Assert.Same(goal.Transform, arrow.Transform.Parent);
        Assert.Equal(2.4f, arrow.Transform.Position.Y, 4); // a base has no height cap
        Assert.Equal([arrow.SceneObject], goal.ArrowList);
    }

    [Fact]
    public void A_bolt_leaves_its_impact_effect_for_2_seconds_and_vanishes_without_being_listed()
    {
        using var battle = new Battle(withContent: true);
        Fighter mage = battle.Unit("mage", "Knight", "Archmage", 0);
        Archmage staff = mage.SceneObject.AddComponent<Archmage>();
        Fighter unit = UnitWithBody(battle, "hit", "Enemy", "Servants", 6);
        battle.Ready();
        mage.currentTarget = unit.Transform;
        staff.ShootMagicArrow(30);
        battle.Scene.Tick(0); // the bolt starts
        MagicArrow bolt = staff.newArrow!.GetComponent<MagicArrow>()!;

        bolt.Touch(unit.GetComponentInChildren<KnightLane.Engine.Physics.Collider>()!);

        // Taken while the bolt still exists, because the bolt is gone after the next tick and the
        // effect has to be followed on its own.
        SceneObject effect = bolt.MagicEffect!;
        // The effect appears at the target's X and Z and at the aimed height. The bolt itself has
        // had only a zero-length tick since it left the mage at X 0.
        Assert.Equal(new Vector3(6, staff.endPos.Y, 0), effect.Transform.Position);
        Assert.Empty(unit.ArrowList);
        battle.Scene.Tick(0.25f);
        Assert.False(EngineObject.IsAlive(bolt.SceneObject));
        // Seven ticks after the one above make 8 × 0.25 = 2 s, the effect's whole life.
        for (int i = 0; i < 7; i++)
        {
            battle.Scene.Tick(0.25f);
        }

        Assert.False(EngineObject.IsAlive(effect));
    }

    /// <summary>
    /// Content is loaded as in the tests that do fire, so the unset currentTarget is what stops the
    /// shot. The object count shows that nothing half made is left in the scene.
    /// </summary>
    [Fact]
    public void A_shot_without_a_target_makes_nothing()
    {
        using var battle = new Battle(withContent: true);
        Fighter archer = battle.Unit("archer", "Knight", "Archers", 0);
        Archers bow = archer.SceneObject.AddComponent<Archers>();
        Archmage staff = archer.SceneObject.AddComponent<Archmage>();
        int before = battle.Scene.Objects.Count;

        Assert.False(bow.ShootArrow(10));
        Assert.False(staff.ShootMagicArrow(10));
        Assert.Equal(before, battle.Scene.Objects.Count);
    }

    [Fact]
    public void Bolts_rise_by_a_tenth_for_six_shots_and_the_seventh_starts_over()
    {
        using var battle = new Battle(withContent: true);
        Fighter mage = battle.Unit("mage", "Knight", "Archmage", 0);
        Archmage staff = mage.SceneObject.AddComponent<Archmage>();
        Fighter enemy = battle.Unit("e", "Enemy", "Servants", 4);
        Fighter goal = battle.Base("Goal2", 9);
        mage.currentTarget = enemy.Transform;

        var heights = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            Assert.True(staff.ShootMagicArrow(1));
            heights.Add(staff.endPos.Y);
            Assert.Equal("Arrow", staff.newArrow!.Tag);
            Assert.NotNull(staff.newArrow.GetComponent<MagicArrow>());
        }

        // Rounding to four decimals removes the float error of the added tenths before the exact
        // comparison.
        Assert.Equal([0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f, 0.8f], heights.Select(h => MathF.Round(h, 4)));
        // This is the eighth shot and so the second of its round: 2 + 0.1 = 2.1. A new target does
        // not restart the count.
        mage.currentTarget = goal.Transform;
        staff.ShootMagicArrow(1);
        Assert.Equal(2.1f, staff.endPos.Y, 4); // a base lifts by 2
    }

    /// <summary>
    /// The whole shot is fired twice from the same seed, in a new battle each time, and the two
    /// aims are compared at the end.
    /// </summary>
    [Theory]
    [InlineData("Servants", 0.8f, 0.5f)]
    [InlineData("Giant", 0.8f, 0.8f)]
    [InlineData("base", 2f, 0.8f)]
    public void An_arrow_aims_over_the_target_with_a_seeded_spread_and_flies_from_the_bow(string targetType, float lift, float spread)
    {
        var aims = new List<Vector3>();
        for (int run = 0; run < 2; run++)
        {
            using var battle = new Battle(withContent: true);
            // Seeded before the units are made, so the two aims match only if start-up and shot
            // together draw the same numbers in the same order.
            battle.Scene.Random.Seed(42);
            Fighter archer = battle.Unit("archer", "Knight", "Archers", 0);
            SceneObject bow = battle.Scene.CreateObject("character", archer.Transform);
            battle.Scene.CreateObject("bowpos", bow.Transform).Transform.LocalPosition = new Vector3(0.2f, 1.3f, 0.4f);
            Archers shooter = archer.SceneObject.AddComponent<Archers>();
            Fighter target = targetType == "base" ? battle.Base("Goal2", 9) : battle.Unit("t", "Enemy", targetType, 9, z: 1);
            battle.Ready();
            archer.currentTarget = target.Transform;

            Assert.True(archer.ShootArrow(5));

            Vector3 aim = shooter.endPos, t = target.Transform.Position;
            Assert.InRange(aim.X - t.X, -0.1f, 0.1f);
            Assert.InRange(aim.Z - t.Z, -0.1f, 0.1f);
            // The spread only adds to the lift: a base is aimed at between 2 and 2.8 above its
            // position, Servants between 0.8 and 1.3.
            Assert.InRange(aim.Y - t.Y, lift, lift + spread);
            Arrow arrow = shooter.newArrow!.GetComponent<Arrow>()!;
            // The archer stands at the origin, so the bow's local offset is also its world
            // position.
            Assert.Equal(new Vector3(0.2f, 1.3f, 0.4f), shooter.newArrow.Transform.Position);
            Assert.Equal(aim - shooter.newArrow.Transform.Position, arrow.moveDirection);
            Assert.Equal(20f, arrow.arrowSpeed);
            // Half the flight time times gravity. An aim 10 away takes 0.5 s and gives 0.25 × 9.8
            // = 2.45. At that speed rise and fall cancel out on arrival, which brings the arrow
            // back to the aim line at the aim point.
            Assert.Equal(Vector3.Distance(aim, shooter.newArrow.Transform.Position) / 20f * 0.5f * 9.8f, arrow.verticalSpeed, 4);
            Assert.Same(archer.SceneObject, arrow.arrowOwner);
            aims.Add(aim);
        }

        Assert.Equal(aims[0], aims[1]); // the same seed replays the same shot
    }

    [Fact]
    public void The_stand_alone_arrow_flies_a_parabola_nose_along_its_path()
    {
        using var battle = new Battle(withContent: true);
        SceneObject obj = battle.Scene.CreateObject("shot");
        ShootArrow shot = obj.AddComponent<ShootArrow>();
        shot.Power = 10;
        shot.Angle = 45;
        shot.Gravity = -10;
        battle.Ready();

        for (int i = 0; i < 50; i++)
        {
            battle.Scene.Tick(0.02f);
        }

        // A power of 10 at 45 degrees splits into 7.071 forward and 7.071 up.
        float v = 10 * MathF.Sqrt(0.5f), h = 0.02f;
        float x = 0, y = 0;
        for (int i = 1; i <= 50; i++)
        {
            x += v * h;
            // Stepped like the flight, with gravity taken off before each move. Fifty steps give
            // 7.071 - 5.1 = 1.971, where the smooth formula gives 2.071, so a closed form would
            // miss the three decimals asked for below.
            y += (v - (10 * i * h)) * h;
        }

        Assert.Equal(x, obj.Transform.Position.X, 3);
        Assert.Equal(y, obj.Transform.Position.Y, 3);
        // After one second the climb is 7.071 - 10 = -2.929, and the arctangent of -2.929 / 7.071
        // is -22.5 degrees, read back as 337.5. The flight lies in the XY plane, so the nose turns
        // about Z.
        float pitch = MathF.Atan((v - (10 * 50 * h)) / v) * 57.29578f;
        Assert.Equal(EulerMathNormalize(pitch), obj.Transform.EulerAngles.Z, 2);
    }

    /// <summary>
    /// The remainder keeps the sign of its left side in C#, so 360 is added and a second remainder
    /// taken: -22.5 becomes 337.5, and 10 stays 10.
    /// </summary>
    private static float EulerMathNormalize(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>A unit with a collider on its "character" child, a hip and a back slot at the heights of a model.</summary>
    private static Fighter UnitWithBody(Battle battle, string name, string tag, string type, float x, int lives = 1000)
    {
        Fighter f = battle.Unit(name, tag, type, x, lives: lives);
        SceneObject character = battle.Scene.CreateObject("character", f.Transform);
        // The collider sits on a child so that its parent is the unit. A touched collider without
        // a parent is passed over.
        character.AddComponent<CapsuleCollider>();
        SceneObject hip = battle.Scene.CreateObject("Hip", character.Transform);
        hip.Transform.LocalPosition = new Vector3(0, 1, 0);
        SceneObject back = battle.Scene.CreateObject("EQ_Back", hip.Transform);
        back.Transform.LocalPosition = new Vector3(-0.2f, 0.4f, 0.1f);
        // Callers rely on both being set: a stuck arrow is parented to the first and takes its X
        // and Z from the second.
        f.hipTrans = hip.Transform;
        f.eqBackTrans = back.Transform;
        return f;
    }

    /// <summary>
    /// Builds an arrow in place without a shot, so a test can choose the contact point. The owner
    /// is set before the tick, so it is already known when the arrow starts, and its tag decides
    /// who counts as an ally.
    /// </summary>
    private static Arrow ArrowOf(Battle battle, Fighter shooter, Vector3 at)
    {
        SceneObject obj = battle.Scene.CreateObject("arrow");
        obj.Tag = "Arrow";
        obj.Transform.Position = at;
        Arrow arrow = obj.AddComponent<Arrow>();
        obj.AddComponent<BoxCollider>();
        arrow.arrowOwner = shooter.SceneObject;
        battle.Scene.Tick(0); // starts it
        return arrow;
    }
}
