/*
 * Checks shots from the Archers and Archmage components, and arrows touching a body, against
 * values that AimModel works out separately. A seeded Random builds each case, the component acts,
 * and the result is compared within a small tolerance. The order of the draws is part of a case:
 * adding, removing or swapping an rng call changes what the same seed produces. Three of the tests
 * reseed on each pass, so a failing seed can be replayed alone, while the stuck-arrow test runs on
 * a single stream.
 */
using System.Globalization;
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Navigation;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Services;
using KnightLane.Game.Tests.Units.Models;

namespace KnightLane.Game.Tests.Units;

/// <summary>
/// Aim, spread, bolt heights and stuck-arrow heights of the real components against <see cref="AimModel"/> on
/// seeded random shooters and targets; every case names its seed and values.
/// </summary>
public sealed class ProjectileRuleComparisonTests
{
    /// <summary>
    /// 19.5, 20 and 20.5 sit right around the arrow's own speed of 20, where it changes whether an
    /// arrow can catch a target that runs away.
    /// </summary>
    private static readonly float[] Speeds = [0, 1.5f, 3.5f, 8, 15, 19.5f, 20, 20.5f, 25, 40, 60];

    /// <summary>
    /// CalHitPos reads position, facing and speed from the scene, while the model is handed the
    /// same values directly. Where no meeting point exists, both must give the target's own
    /// position.
    /// </summary>
    [Fact]
    public void CalHitPos_matches_the_model_with_and_without_a_real_solution()
    {
        int leads = 0, noRoot = 0;
        for (int seed = 1; seed <= 600; seed++)
        {
            var rng = new Random(seed);
            using var battle = new Battle();
            Fighter shooter = battle.Unit("shooter", "Knight", "Archers", Coord(rng, 0, 20), Coord(rng, -5, 5));
            shooter.SceneObject.AddComponent<Archers>();
            Fighter target = battle.Unit("target", "Enemy", "Servants", Coord(rng, 0, 20), Coord(rng, -5, 5));
            // Raising the target by 0 to 2 brings the height of the aim into the comparison too.
            target.Transform.Position += new Vector3(0, Coord(rng, 0, 2), 0);
            float yaw = rng.Next(0, 360);
            target.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            NavAgent agent = target.SceneObject.AddComponent<NavAgent>();
            // One case in three takes any speed from 0 to 60 and the others pick from the table,
            // so its edge values come up often.
            agent.Speed = rng.Next(3) == 0 ? (float)(rng.NextDouble() * 60) : Speeds[rng.Next(Speeds.Length)];
            agent.IsStopped = rng.Next(5) == 0;
            battle.Ready();
            shooter.currentTarget = target.Transform;

            var s = Tuple(shooter.Transform.Position);
            var t = Tuple(target.Transform.Position);
            // The facing as a unit vector on the ground: yaw 0 gives (0, 0, 1) and yaw 90 gives
            // (1, 0, 0).
            var f = (Math.Sin(yaw * Math.PI / 180), 0.0, Math.Cos(yaw * Math.PI / 180));
            // A stopped agent keeps its Speed value but counts as standing, so the model must be
            // given 0.
            double v = agent.IsStopped ? 0 : agent.Speed;
            // Cases the model calls borderline are dropped here and enter neither tally below.
            if (AimModel.Borderline(s, t, f, v))
            {
                continue;
            }

            var expected = AimModel.Predict(s, t, f, v);
            Vector3 aim = shooter.GetComponent<Archers>()!.CalHitPos();
            double error = Math.Sqrt(Sq(aim.X - expected.X) + Sq(aim.Y - expected.Y) + Sq(aim.Z - expected.Z));
            // The margin grows with the distance from the origin: for a model point at X 20, Z 5
            // it is 0.002 × 26 = 0.052.
            Assert.True(error < 2e-3 * (1 + Math.Abs(expected.X) + Math.Abs(expected.Z)),
                string.Create(CultureInfo.InvariantCulture, $"seed {seed}: shooter {s}, target {t} yaw {yaw} speed {v}: aim {aim}, model {expected}"));
            // An expected point equal to the target means no lead. It is tallied only above speed
            // 20, so standing targets don't pass for cases without a meeting point.
            if (expected != t)
            {
                leads++;
            }
            else if (v > 20)
            {
                noRoot++;
            }
        }

        // Keeps the loop from passing on easy cases: if a change to the draws left few leads or
        // few fallbacks, this fails even though each comparison held.
        Assert.True(leads > 100 && noRoot > 10, $"the cases lead {leads} times and fall back {noRoot} times");
    }

    /// <summary>
    /// The aim point is rebuilt from a second random source with the same seed. The launch values
    /// and a short flight are then compared with the model, which starts from that rebuilt point.
    /// </summary>
    [Fact]
    public void A_shot_draws_its_spread_in_order_and_launches_as_the_model_says()
    {
        for (int seed = 1; seed <= 120; seed++)
        {
            var rng = new Random(seed);
            using var battle = new Battle(withContent: true);
            Fighter shooter = battle.Unit("shooter", "Knight", "Archers", Coord(rng, 0, 10), Coord(rng, -3, 3));
            SceneObject character = battle.Scene.CreateObject("character", shooter.Transform);
            SceneObject bow = battle.Scene.CreateObject("bowpos", character.Transform);
            // The offset sets the bow apart from the unit's own position, so an arrow leaving from
            // the wrong transform shows up.
            bow.Transform.LocalPosition = new Vector3(0.2f, 1.3f, 0.1f);
            shooter.SceneObject.AddComponent<Archers>();
            string kind = new[] { "Goal2", "Servants", "Giant", "Archers" }[rng.Next(4)];
            Fighter target = kind == "Goal2" ? battle.Base("Goal2", Coord(rng, 12, 30)) : battle.Unit("t", "Enemy", kind, Coord(rng, 12, 30), Coord(rng, -3, 3));
            battle.Ready();
            shooter.currentTarget = target.Transform;
            // Seeding after Ready puts the scene's generator at the start of its stream, whatever
            // start-up drew from it. The source below then replays the same numbers.
            battle.Scene.Random.Seed(seed);
            var draws = new RandomSource(seed);

            Assert.True(shooter.ShootArrow(3));

            (double lift, float spread) = kind == "Goal2" ? (2, 0.8f) : kind == "Servants" ? (0.8, 0.5f) : (0.8, 0.8f);
            // Each call takes the next number of the stream, so X, Y, Z must be drawn in the order
            // the shot uses. The height spread only adds: for Servants standing at Y 0 the end
            // lies between 0.8 and 1.3.
            float rx = draws.Range(-0.1f, 0.1f), ry = draws.Range(0f, spread), rz = draws.Range(-0.1f, 0.1f);
            Vector3 p = target.Transform.Position; // no agent: it stands, so no lead
            var expectedEnd = new Vector3(p.X + rx, (float)(lift + p.Y + ry), p.Z + rz);
            Archers archers = shooter.GetComponent<Archers>()!;
            Arrow arrow = archers.newArrow!.GetComponent<Arrow>()!;
            string why = string.Create(CultureInfo.InvariantCulture, $"seed {seed}: target {kind} at {p}, end {archers.endPos}, model {expectedEnd}");
            Assert.True(Vector3.Distance(expectedEnd, archers.endPos) < 1e-5f && arrow.endPos == archers.endPos, why);
            Assert.True(Vector3.Distance(bow.Transform.Position, arrow.Transform.Position) < 1e-5f, why);

            (double vs, double angle, double angleSpeed) = AimModel.Launch(bow.Transform.Position, expectedEnd, 9.8);
            Assert.True(arrow.arrowSpeed == 20 && Near(arrow.verticalSpeed, vs) && Near(arrow.angle, angle) && Near(arrow.angleSpeed, angleSpeed), why);
            Assert.True(Vector3.Distance(expectedEnd - bow.Transform.Position, arrow.moveDirection) < 1e-4f, why);
            Vector3 along = expectedEnd - bow.Transform.Position;
            double yaw = Math.Atan2(along.X, along.Z) * 180 / Math.PI;
            Vector3 euler = arrow.Transform.EulerAngles;
            // A positive X turn points the nose down, so the pitch is the launch angle negated.
            // Wrap lets a reading of 330 with an angle of 30 count as a difference of 0.
            Assert.True(Math.Abs(Wrap(euler.X + angle)) < 1e-2 && Math.Abs(Wrap(euler.Y - yaw)) < 1e-2, $"euler {euler}, model pitch {-angle} yaw {yaw}; {why}");
            Assert.Equal("Arrow", arrow.SceneObject.Tag);
            Assert.Same(shooter.SceneObject, arrow.arrowOwner);

            // Its flight: along the aim line at 20 while gravity bends the rise, the nose pitching down as it goes.
            Vector3 start = arrow.Transform.Position;
            float dt = battle.Scene.Time.FixedDeltaTime, fixedBefore = battle.Scene.Time.FixedTime;
            for (int frame = 0; frame < 6; frame++)
            {
                battle.Scene.Tick(1 / 30f);
            }

            // The model moves in fixed steps, not frames, so the steps are counted from the fixed
            // clock. With a step of 0.02, the 0.2 s of ticks would give about ten.
            int steps = (int)Math.Round((battle.Scene.Time.FixedTime - fixedBefore) / dt);
            Vector3 unit = Vector3.Normalize(along);
            double fx = start.X, fy = start.Y, fz = start.Z;
            for (int i = 1; i <= steps; i++)
            {
                fx += unit.X * 20 * dt;
                // Gravity is taken off before the move, so step 1 already climbs at vs - 9.8 dt.
                // Moving first would put the model 9.8 dt² higher for each step. This climb comes
                // on top of the rise of the aim line itself.
                fy += (unit.Y * 20 * dt) + ((vs - (i * dt * 9.8)) * dt);
                fz += unit.Z * 20 * dt;
            }

            Vector3 flown = arrow.Transform.Position;
            Assert.True(steps > 0 && Math.Abs(flown.X - fx) + Math.Abs(flown.Y - fy) + Math.Abs(flown.Z - fz) < 1e-3,
                string.Create(CultureInfo.InvariantCulture, $"after {steps} steps at {flown}, model ({fx}, {fy}, {fz}); {why}"));
            // The nose starts at -angle and turns by angleSpeed degrees a second, so the pitch
            // grows with the steps flown.
            Assert.True(Math.Abs(Wrap(arrow.Transform.EulerAngles.X - ((angleSpeed * steps * dt) - angle))) < 1e-2, $"pitch {arrow.Transform.EulerAngles.X}; {why}");
        }
    }

    /// <summary>
    /// Fourteen shots run through the six heights twice and two shots into a third round. The model
    /// gets only the shot index, so a shot at either target must move the same count on.
    /// </summary>
    [Fact]
    public void Bolts_rise_through_six_heights_in_turn()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var rng = new Random(seed);
            using var battle = new Battle(withContent: true);
            Fighter mage = battle.Unit("mage", "Knight", "Archmage", Coord(rng, 0, 10));
            mage.SceneObject.AddComponent<Archmage>();
            Fighter unit = battle.Unit("t", "Enemy", "Servants", Coord(rng, 12, 20), Coord(rng, -3, 3));
            Fighter goal = battle.Base("Goal2", Coord(rng, 20, 30));
            battle.Ready();
            Archmage staff = mage.GetComponent<Archmage>()!;
            for (int shot = 0; shot < 14; shot++)
            {
                Fighter target = rng.Next(2) == 0 ? unit : goal;
                mage.currentTarget = target.Transform;
                Assert.True(mage.ShootMagicArrow(1));
                double lift = target == goal ? 2 : 0.8;
                double expected = target.Transform.Position.Y + lift + AimModel.BoltOffset(shot);
                // X and Z are compared exactly because a bolt, unlike an arrow, has no random
                // spread.
                Assert.True(Math.Abs(staff.endPos.Y - expected) < 1e-5 && staff.endPos.X == target.Transform.Position.X && staff.endPos.Z == target.Transform.Position.Z,
                    string.Create(CultureInfo.InvariantCulture, $"seed {seed}, shot {shot + 1} at {target.Name}: end {staff.endPos}, model height {expected}"));
                // The model launches a bolt from the mage's own position and with the bolt's own
                // arrowG, where an arrow starts at the bow with 9.8.
                MagicArrow bolt = staff.newArrow!.GetComponent<MagicArrow>()!;
                (double vs, double angle, double angleSpeed) = AimModel.Launch(mage.Transform.Position, staff.endPos, bolt.arrowG);
                Assert.True(bolt.arrowSpeed == 20 && bolt.endPos == staff.endPos && Near(bolt.verticalSpeed, vs) && Near(bolt.angle, angle) && Near(bolt.angleSpeed, angleSpeed),
                    $"seed {seed}, shot {shot + 1}: bolt launch {bolt.verticalSpeed}/{bolt.angle}/{bolt.angleSpeed}, model {vs}/{angle}/{angleSpeed}");
            }
        }
    }

    /// <summary>
    /// One stream feeds all 200 cases, so a case can be repeated only by running those before it. A
    /// base draws no position, which shifts the numbers for whatever follows.
    /// </summary>
    [Fact]
    public void Arrows_stick_at_the_model_height_under_the_hip_or_on_the_base()
    {
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            using var battle = new Battle();
            Fighter shooter = battle.Unit("shooter", "Knight", "Archers", 0);
            string type = new[] { "Giant", "Servants", "Archers", "PowerGiant", "Goal2" }[rng.Next(5)];
            bool isBase = type == "Goal2";
            Fighter unit = isBase ? battle.Base("Goal2", 6) : battle.Unit("hit", "Enemy", type, Coord(rng, 4, 8), Coord(rng, -2, 2));
            SceneObject body = battle.Scene.CreateObject("body", unit.Transform);
            Collider collider = body.AddComponent<BoxCollider>();
            SceneObject hip = battle.Scene.CreateObject("Hip", unit.Transform);
            hip.Transform.LocalPosition = new Vector3(0, Coord(rng, 0, 2), 0);
            SceneObject back = battle.Scene.CreateObject("EQ_Back", hip.Transform);
            // A sideways offset of up to 0.25 separates the slot from the hip and the unit, so the
            // check can tell whose X and Z the arrow took.
            back.Transform.LocalPosition = new Vector3(Coord(rng, -1, 1) / 4, 0.4f, Coord(rng, -1, 1) / 4);
            battle.Ready();
            if (!isBase)
            {
                // Assigned after Ready, so the touch finds these transforms whatever start-up did
                // to the fields.
                unit.hipTrans = hip.Transform;
                unit.eqBackTrans = back.Transform;
            }

            // Heights from -1 to 4 reach below and above the band in which an arrow keeps its
            // height on a unit.
            var at = new Vector3(unit.Transform.Position.X - 0.2f, Coord(rng, -1, 4), unit.Transform.Position.Z);
            SceneObject obj = battle.Scene.CreateObject("arrow");
            obj.Transform.Position = at;
            Arrow arrow = obj.AddComponent<Arrow>();
            obj.AddComponent<BoxCollider>();
            arrow.arrowOwner = shooter.SceneObject;
            // A tick of zero length starts the arrow without letting time pass, so it is still at
            // its contact point when touched.
            battle.Scene.Tick(0);

            arrow.Touch(collider);

            string why = string.Create(CultureInfo.InvariantCulture, $"case {i}: {type} hit at {at}: stuck at {arrow.Transform.Position} under {arrow.Transform.Parent?.Name}");
            // On a unit only the height depends on where the arrow hit, and X and Z come from the
            // back slot. On a base the contact point is kept whole.
            Vector3 expected = isBase ? at : new Vector3(back.Transform.Position.X, (float)AimModel.StickHeight(type, at.Y), back.Transform.Position.Z);
            Assert.True(Vector3.Distance(expected, arrow.Transform.Position) < 1e-4f, why);
            Assert.True(arrow.Transform.Parent == (isBase ? unit.Transform : hip.Transform), why);
            Assert.Equal([obj], unit.ArrowList);
        }
    }

    /// <summary>
    /// Uses up exactly one number of the stream per call, spread evenly from lo to hi.
    /// </summary>
    private static float Coord(Random rng, int lo, int hi) => (float)(lo + (rng.NextDouble() * (hi - lo)));

    private static (double X, double Y, double Z) Tuple(Vector3 v) => (v.X, v.Y, v.Z);

    private static double Sq(double v) => v * v;

    /// <summary>An angle difference brought into (-180, 180].</summary>
    private static double Wrap(double degrees) => degrees - (360 * Math.Round(degrees / 360));

    /// <summary>
    /// The margin is about 0.0001 near zero and grows with the expected value: 0.001 for b = 9.
    /// </summary>
    private static bool Near(double a, double b) => Math.Abs(a - b) < 1e-4 * (1 + Math.Abs(b));
}
