/*
 * Plays the unit rules of Fighter and an independent TargetingModel on the same seeded battles and
 * requires equal answers. Populate builds the scene, the model takes the units, then each unit
 * puts the same question to both sides with the same random arguments. The first test runs the
 * target search, which changes targets and shares as it goes, so the order of units matters. The
 * second checks camp, attack and area queries. A failure message carries the seed and the text
 * from Describe, enough to replay the case.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using KnightLane.Engine;
using KnightLane.Game.Tests.Units.Models;

namespace KnightLane.Game.Tests.Units;

/// <summary>
/// The target rules of <see cref="Fighter"/> against <see cref="TargetingModel"/> on seeded random battles: sides,
/// types, positions on a half-unit lattice (so ties in distance happen), lives, lane bounds, ranges, readiness,
/// the spreading switch, allies already on targets, bases registered or not. Every case names its seed and scene.
/// </summary>
public sealed class TargetingRuleComparisonTests
{
    private static readonly string[] Types = ["Archers", "Archmage", "Giant", "PowerGiant", "Guardian", "Servants"];

    [Fact]
    public void FindCurrentTarget_of_every_unit_matches_the_model()
    {
        // Sums, over the seeds, how often the model settled a choice by each rule; the check after
        // the loop reads it.
        var decided = new Dictionary<string, int>();
        for (int seed = 1; seed <= 1000; seed++)
        {
            using var battle = new Battle(withMap: true);
            // The seed fixes the whole battle, so adding, removing or reordering a draw changes
            // the scene behind each seed number.
            var rng = new Random(seed);
            List<Fighter> units = Populate(battle, rng);
            // The model looks names up in the battle's own manager, so an unregistered base is
            // missing for both sides.
            var model = new TargetingModel(battle.Scene, name => battle.Manager!.GetEntity(name));
            foreach (Fighter f in units)
            {
                model.Take(f);
            }

            // Zero to 4 in half steps, since the upper bound of Next is excluded.
            float giantRange = rng.Next(0, 9) * 0.5f;
            // Both sides decide for one unit before the next is asked. Spreading counts allies
            // already on a target, so later units depend on earlier choices, and checking at once
            // names the first unit that differs.
            foreach (Fighter f in units)
            {
                f.FindCurrentTarget(giantRange);
                model.FindCurrentTarget(f, giantRange);
                // Built after the search, so the scene text shows this unit's new target and
                // share, not those it started with.
                string why = $"seed {seed}, unit {f.Name}, giantRange {giantRange}\n{Describe(battle.Scene, units)}";
                Assert.True(model.Current[f] == f.currentTarget, $"currentTarget {f.currentTarget?.Name ?? "-"}, model {model.Current[f]?.Name ?? "-"}; {why}");
                Assert.True(model.Seen[f] == f.SeeTarget, $"seeTarget {f.SeeTarget?.Name ?? "-"}, model {model.Seen[f]?.Name ?? "-"}; {why}");
                // The share is compared too because spreading can raise it and the raised value
                // carries over into the next search.
                Assert.True(model.Share[f] == f.maxAlliesPerEnemy, $"maxAlliesPerEnemy {f.maxAlliesPerEnemy}, model {model.Share[f]}; {why}");
            }

            foreach ((string rule, int n) in model.Decided)
            {
                decided[rule] = decided.GetValueOrDefault(rule) + n;
            }
        }

        // These names must equal the model's keys: an unknown name counts as 0 and fails the check
        // below.
        string[] rules = ["out of lane", "guardians only", "giant within reach", "giant to the base", "nearest", "nothing engaged",
            "spread first pick", "spread moved on", "spread share raised", "spread nothing engaged"];
        // Guards the generator: if a change to Populate made a rule rare, the comparison would
        // still pass without exercising it.
        Assert.True(rules.All(r => decided.GetValueOrDefault(r) >= 10), "the cases reach every rule: " + string.Join(", ", decided.Select(d => $"{d.Key} {d.Value}")));
    }

    [Fact]
    public void CanAttack_camp_and_area_queries_match_the_model()
    {
        for (int seed = 1; seed <= 300; seed++)
        {
            using var battle = new Battle(withMap: true);
            var rng = new Random(seed);
            List<Fighter> units = Populate(battle, rng);
            var model = new TargetingModel(battle.Scene, name => battle.Manager!.GetEntity(name));
            foreach (Fighter f in units)
            {
                model.Take(f);
            }

            string scene = Describe(battle.Scene, units);
            foreach (Fighter f in units)
            {
                // May be the unit itself, an ally or a base; the answers must agree for those as
                // well.
                Fighter other = units[rng.Next(units.Count)];
                Assert.True(model.CanAttack(f, other.Transform) == f.canAttack(other.Transform), $"seed {seed}: {f.Name}.canAttack({other.Name})\n{scene}");

                // Lengths run from 10 to 49 and ranges from 0 to 11, so a range can exceed the
                // map, and a map can end far beyond the highest unit at x = 26.
                float mapLength = rng.Next(10, 50), range = rng.Next(0, 12);
                Assert.True(model.HaveEnemiesInCamp(f, mapLength, range) == f.HaveEnemiesInCamp(mapLength, range),
                    $"seed {seed}: {f.Name}.HaveEnemiesInCamp({mapLength}, {range})\n{scene}");

                // Such a unit has already been through the two checks above; only the area lookups
                // are skipped.
                if (string.IsNullOrEmpty(f.attackTag))
                {
                    continue; // bases before setup have no enemies to list
                }

                // Half steps up to 8 match the position lattice, so a unit can lie exactly on the
                // circle, as offsets 3 and 4 do for radius 5.
                float radius = rng.Next(0, 17) * 0.5f;
                Assert.True(Names(model.InRange(f, radius)) == Names(f.LookupEntityInRange(radius)),
                    $"seed {seed}: {f.Name}.LookupEntityInRange({radius}) = {Names(f.LookupEntityInRange(radius))}, model {Names(model.InRange(f, radius))}\n{scene}");

                Fighter attacker = units[rng.Next(units.Count)];
                int ndirs = rng.Next(0, 8);
                Assert.True(Names(model.InAngle(f, attacker, radius, ndirs)) == Names(f.LookupEntityInAngle(attacker.SceneObject, radius, ndirs)),
                    $"seed {seed}: {f.Name}.LookupEntityInAngle({attacker.Name}, {radius}, {ndirs})\n{scene}");
            }
        }
    }

    /// <summary>Two to eleven units of both sides, sometimes the bases; allies put on targets, shares and spreading set after setup.</summary>
    private static List<Fighter> Populate(Battle battle, Random rng)
    {
        var units = new List<Fighter>();
        int count = rng.Next(2, 12);
        for (int i = 0; i < count; i++)
        {
            string tag = rng.Next(2) == 0 ? "Knight" : "Enemy";
            SceneObject obj = battle.Scene.CreateObject("u" + i);
            obj.Tag = tag;
            // X reaches past both lane ends. About a quarter of the units draw a height of 0 to 2,
            // which makes ground distance and full distance differ.
            obj.Transform.Position = new Vector3(Half(rng, -4, 26), rng.Next(4) == 0 ? Half(rng, 0, 2) : 0, Half(rng, -4, 4));
            // One of eight directions, at most 20 degrees off. That stays inside a 45-degree
            // sector, whose half width is 22.5, so no yaw falls on a sector boundary.
            obj.Transform.LocalEulerAngles = new Vector3(0, (rng.Next(8) * 45) + rng.Next(-20, 21), 0);
            Fighter f = obj.AddComponent<Fighter>();
            f.Name = obj.Name;
            f.EntityType = Types[rng.Next(Types.Length)];
            f.EntityCamp = tag == "Knight" ? 1 : 2;
            f.AttackTag = tag == "Knight" ? "Enemy" : "Knight";
            // Half the draws give a healthy unit; the rest probe the edges, as exactly 0 counts as
            // gone while negative lives do not.
            f.lives = new[] { 1000, 1000, 1000, 0, -5, 1 }[rng.Next(6)];
            f.guardianReady = rng.Next(2) == 0;
            f.isDistantAttack = rng.Next(2) == 0;
            // The lower bound ends at 8 and the upper starts at 12, so a lane is never empty or
            // reversed.
            f.minRange = Half(rng, 0, 8);
            f.maxRange = Half(rng, 12, 22);
            f.EyeMinRange = rng.Next(0, 8);
            f.EyeMaxRange = f.EyeMinRange + rng.Next(0, 8);
            if (rng.Next(3) > 0)
            {
                battle.Manager!.AddEntity(obj);
            }

            units.Add(f);
        }

        foreach (string name in new[] { "Goal1", "Goal2" })
        {
            // A base is left out in a third of cases and registered in two thirds of the others:
            // 4/9 registered, 2/9 present but unknown to the manager.
            if (rng.Next(3) == 0)
            {
                continue;
            }

            SceneObject b = battle.Scene.CreateObject(name);
            b.Tag = name == "Goal1" ? "Knight" : "Enemy";
            b.Transform.Position = new Vector3(name == "Goal1" ? Half(rng, -2, 6) : Half(rng, 14, 24), 0, 0);
            Fighter f = b.AddComponent<Fighter>();
            f.EyeMinRange = rng.Next(0, 8);
            f.EyeMaxRange = f.EyeMinRange + 2;
            f.maxRange = 30;
            if (rng.Next(3) > 0)
            {
                battle.Manager!.AddEntity(b);
            }

            units.Add(f);
        }

        battle.Ready();
        foreach (Fighter f in units)
        {
            // Set after Ready so that setup has no chance to replace these values.
            f.spread = rng.Next(2) == 0;
            f.maxAlliesPerEnemy = rng.Next(1, 4);
            if (rng.Next(2) == 0)
            {
                // Drawn from all units, so a unit may start on itself, an ally or a dead unit.
                Fighter t = units[rng.Next(units.Count)];
                f.currentTarget = t.Transform;
            }
        }

        return units;
    }

    /// <summary>
    /// Draws a multiple of 0.5 with both ends included: 0 to 8 gives 17 values. Halves are exact in
    /// floating point, so equal distances really compare equal.
    /// </summary>
    private static float Half(Random rng, int lo, int hi) => rng.Next(lo * 2, (hi * 2) + 1) * 0.5f;

    /// <summary>
    /// Keeps list order, so comparing two results checks their order as well as their members.
    /// </summary>
    private static string Names(List<SceneObject> list) => string.Join(",", list.Select(o => o.Name));

    private static string Describe(Scene scene, List<Fighter> units)
    {
        var sb = new StringBuilder();
        foreach (Fighter f in units)
        {
            Vector3 p = f.Transform.Position;
            sb.Append(CultureInfo.InvariantCulture, $"  {f.SceneObject.Name} {f.SceneObject.Tag} {f.EntityType} at ({p.X}, {p.Y}, {p.Z}) yaw {f.Transform.LocalEulerAngles.Y:0.#}")
                .Append(CultureInfo.InvariantCulture, $" lives {f.lives} lane [{f.minRange}, {f.maxRange}] eye {f.EyeMinRange}/{f.EyeMaxRange}")
                .Append(CultureInfo.InvariantCulture, $" ranged {f.isDistantAttack} ready {f.guardianReady} spread {f.spread} share {f.maxAlliesPerEnemy}")
                .Append(CultureInfo.InvariantCulture, $" target {f.currentTarget?.Name ?? "-"} registered {GameManager.Instance?.GetEntity(f.SceneObject.Name) is not null}\n");
        }

        // Search order settles ties in distance, so the message lists the order in which the scene
        // returns each side.
        return sb.Append("  tag order Knight: ").Append(string.Join(",", scene.FindObjectsWithTag("Knight").Select(o => o.Name)))
            .Append("; Enemy: ").Append(string.Join(",", scene.FindObjectsWithTag("Enemy").Select(o => o.Name))).ToString();
    }
}
