/*
 * Replays target decisions for comparison with the units' own, on the same scene. Take copies a
 * unit's target, seen target and ally share into dictionaries; from then on FindCurrentTarget
 * changes only those copies, while positions, lives, ranges and tags are read live. Its Spread
 * branch asks CanAttack, which counts allies through the copied targets, so one unit's decision
 * affects the next and units must be replayed in the order of the real run. HaveEnemiesInCamp,
 * InRange and InAngle are plain queries that leave the copies alone.
 */
using System.Numerics;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.Units.Models;

/// <summary>
/// A second, plain implementation of the target rules, written from the rules' text and sharing no code with
/// <see cref="Fighter"/>: it reads the units' positions, types and lives and keeps its own copy of every unit's
/// current target and ally share, so that a sequence of decisions can be replayed beside the real one.
/// Distances are in double; the tag search order is the scene's, as the rules say.
/// </summary>
internal sealed class TargetingModel
{
    private readonly Scene scene;
    /// <summary>
    /// Looks up a base by its name, "Goal1" or "Goal2"; null means that none is registered, and the
    /// giant rule then falls through to the nearest candidate.
    /// </summary>
    private readonly Func<string, SceneObject?> registered;

    public TargetingModel(Scene scene, Func<string, SceneObject?> registered)
    {
        this.scene = scene;
        this.registered = registered;
    }

    /// <summary>The model's current target of each unit (null: none).</summary>
    public Dictionary<Fighter, Transform?> Current { get; } = [];

    /// <summary>The model's seen target of each unit.</summary>
    public Dictionary<Fighter, Transform?> Seen { get; } = [];

    /// <summary>The model's ally share of each unit.</summary>
    public Dictionary<Fighter, int> Share { get; } = [];

    /// <summary>How often each rule decided, by name, so a test can see that its cases reach every rule.</summary>
    public Dictionary<string, int> Decided { get; } = [];

    /// <summary>
    /// Must run for a unit before CanAttack or a spread decision, since both index Share directly
    /// and a missing key throws. Calling it again overwrites the model's copies with the unit's
    /// present values.
    /// </summary>
    public void Take(Fighter f)
    {
        Current[f] = f.currentTarget;
        Seen[f] = f.SeeTarget;
        Share[f] = f.maxAlliesPerEnemy;
    }

    /// <summary>
    /// Tries the rules in a fixed order and stops at the first that decides: lane, spread,
    /// guardians only, giant, nearest. With no attack tag it returns before touching Current or
    /// Seen, so the earlier values stay.
    /// </summary>
    public void FindCurrentTarget(Fighter me, double giantRange)
    {
        if (string.IsNullOrEmpty(me.attackTag))
        {
            return;
        }

        double x = me.Transform.Position.X;
        // A unit outside its own lane loses its target but keeps its old Seen entry, because Seen
        // is reset only after this check.
        if (me.EntityType != "Guardian" && !InLane(me, x))
        {
            Count("out of lane");
            Current[me] = null;
            return;
        }

        Seen[me] = null;
        var candidates = new List<Fighter>();
        foreach (SceneObject o in scene.FindObjectsWithTag(me.attackTag))
        {
            Fighter e = o.GetComponent<Fighter>()!;
            if (e.lives == 0)
            {
                continue;
            }

            double ex = o.Transform.Position.X;
            // For a distant attacker facing a guardian, readiness replaces the lane test entirely,
            // so a ready guardian outside the lane still passes.
            bool passes = me.isDistantAttack && e.EntityType == "Guardian" ? e.guardianReady : InLane(me, ex);
            if (!passes)
            {
                continue;
            }

            // Both eye ranges are measured along x alone, whereas Nearest later ranks the
            // candidates by full distance.
            double dx = Math.Abs(x - ex);
            if (dx <= me.EyeMaxRange)
            {
                // Each hit overwrites the one before, so Seen ends as the last match in tag order,
                // not the closest one.
                Seen[me] = o.Transform;
            }

            if (dx <= me.EyeMinRange)
            {
                candidates.Add(e);
            }
        }

        if (me.spread)
        {
            Spread(me, candidates);
            return;
        }

        // Bases and guardians do not count as fighters here. With only a base at distance 3 and a
        // guardian at 5 engaged, the count is 0 and the guardian is taken although the base is
        // nearer.
        int fighters = candidates.Count(c => c.SceneObject.Name is not ("Goal1" or "Goal2") && c.EntityType != "Guardian");
        if (fighters == 0 && Nearest(me, candidates.Where(c => c.EntityType == "Guardian")) is { } guardian)
        {
            Count("guardians only");
            Current[me] = guardian.Transform;
            return;
        }

        Fighter? nearest = Nearest(me, candidates);
        if (me.EntityType == "PowerGiant")
        {
            if (nearest is not null)
            {
                double gx = nearest.Transform.Position.X - me.Transform.Position.X;
                double gz = nearest.Transform.Position.Z - me.Transform.Position.Z;
                if ((gx * gx) + (gz * gz) <= giantRange * giantRange)
                {
                    Count("giant within reach");
                    Current[me] = nearest.Transform;
                    return;
                }
            }

            // Reached when nothing is engaged or the nearest candidate lies beyond giantRange in
            // the xz plane. The base is chosen without having to be a candidate itself.
            if (registered(me.EntityCamp == 1 ? "Goal2" : "Goal1") is { } enemyBase)
            {
                Count("giant to the base");
                Current[me] = enemyBase.Transform;
                return;
            }
        }

        Count(nearest is null ? "nothing engaged" : "nearest");
        Current[me] = nearest?.Transform;
    }

    /// <summary>
    /// Counts the units under the same tag whose modelled target is this one, without leaving out
    /// the asking unit. With a share of 2, one such unit still allows the attack and two refuse it.
    /// Archers and Archmage skip the count, so any share above 0 lets them attack.
    /// </summary>
    public bool CanAttack(Fighter me, Transform? target)
    {
        int count = 0;
        if (me.EntityType is not ("Archers" or "Archmage"))
        {
            foreach (SceneObject ally in scene.FindObjectsWithTag(me.SceneObject.Tag))
            {
                if (ally.GetComponent<Fighter>() is { } f && Current.TryGetValue(f, out Transform? t) && t is not null && t == target)
                {
                    count++;
                }
            }
        }

        return count < Share[me];
    }

    /// <summary>
    /// The attack tag selects the end of the map, and both limits are strict. With mapLength 40 and
    /// range 10, "Enemy" units count below x = 10, and units of any other attack tag above x = 30.
    /// </summary>
    public bool HaveEnemiesInCamp(Fighter me, double mapLength, double range)
    {
        if (string.IsNullOrEmpty(me.attackTag))
        {
            return false;
        }

        foreach (SceneObject o in scene.FindObjectsWithTag(me.attackTag))
        {
            double ex = o.Transform.Position.X;
            if (o.GetComponent<Fighter>()!.lives != 0 && (me.attackTag == "Enemy" ? ex < range : ex > mapLength - range))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Measures in the xz plane, includes the rim, keeps the scene's tag order and does not look at
    /// lives.
    /// </summary>
    public List<SceneObject> InRange(Fighter me, double radius)
    {
        Vector3 p = me.Transform.Position;
        return scene.FindObjectsWithTag(me.attackTag).Where(o =>
        {
            double dx = (double)o.Transform.Position.X - p.X, dz = (double)o.Transform.Position.Z - p.Z;
            return (dx * dx) + (dz * dz) <= radius * radius;
        }).ToList();
    }

    /// <summary>
    /// Compares the direction from the attacker to this unit with the attacker's facing, as
    /// indexes: direction 0 against facing 2 needs ndirs of at least 2. The radius is then drawn
    /// around this unit, not around the attacker.
    /// </summary>
    public List<SceneObject> InAngle(Fighter me, Fighter attacker, double radius, int ndirs)
    {
        Vector3 p = me.Transform.Position, a = attacker.Transform.Position;
        int c = DirectionModel.Toward(p.X, p.Z, a.X, a.Z);
        int d = DirectionModel.Facing(attacker.Transform.LocalEulerAngles.Y);
        return Math.Abs(c - d) <= ndirs ? InRange(me, radius) : [];
    }

    /// <summary>
    /// Widens the lane by 1 at each end, inclusive: a lane of 5 to 10 accepts x from 4 to 11.
    /// </summary>
    private static bool InLane(Fighter me, double x) => x >= me.minRange - 1 && x <= me.maxRange + 1;

    /// <summary>
    /// Offers the candidates nearest first and takes the first that CanAttack allows. When a whole
    /// pass is refused, the share rises by one and all are offered again, and the raised share
    /// remains after the decision. An empty list still runs all 300 passes, leaving the share 300
    /// higher and the target null.
    /// </summary>
    private void Spread(Fighter me, List<Fighter> candidates)
    {
        var working = new List<Fighter>(candidates);
        Fighter? pick = null;
        for (int pass = 0; pass < 300; pass++)
        {
            for (int i = 0; i < candidates.Count; i++)
            {
                if (working.Count > 0)
                {
                    pick = Nearest(me, working);
                }

                if (pick is not null && EngineObject.IsAlive(pick.SceneObject) && CanAttack(me, pick.Transform))
                {
                    Count(pass == 0 ? (i == 0 ? "spread first pick" : "spread moved on") : "spread share raised");
                    Current[me] = pick.Transform;
                    return;
                }

                // A refused pick leaves the working list, so the next turn gets the next nearest.
                working.Remove(pick!);
            }

            Share[me]++;
            working = new List<Fighter>(candidates);
        }

        // If no pass accepted anyone, the pick left over from the final turn is taken regardless
        // of the share.
        Count(pick is null ? "spread nothing engaged" : "spread last pick");
        Current[me] = pick?.Transform;
    }

    private void Count(string rule) => Decided[rule] = Decided.GetValueOrDefault(rule) + 1;

    private static Fighter? Nearest(Fighter me, IEnumerable<Fighter> among)
    {
        Vector3 p = me.Transform.Position;
        Fighter? best = null;
        double bestDistance = double.PositiveInfinity;
        foreach (Fighter f in among)
        {
            Vector3 q = f.Transform.Position;
            double dx = (double)q.X - p.X, dy = (double)q.Y - p.Y, dz = (double)q.Z - p.Z;
            double d = Math.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
            // The strict comparison lets the earlier unit win a tie, so the tag order decides
            // between equal distances; an empty sequence gives null.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = f;
            }
        }

        return best;
    }
}
