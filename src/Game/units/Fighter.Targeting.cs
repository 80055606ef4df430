using System.Numerics;
using KnightLane.Engine;

/// <summary>Targeting and the end of a unit: which enemy it attacks and sees, area and camp queries, death and removal.</summary>
public partial class Fighter
{
    /// <summary>Passes of the spreading rule before it settles for its last pick.</summary>
    public const int SpreadPasses = 300;

    // Scratch lists of the tag searches, shared by the scene's units so that a search allocates nothing once they
    // have grown; a unit outside a scene keeps a set of its own.
    private TargetingScratch? scratch;

    private TargetingScratch Scratch => scratch ??= SceneObject.Scene?.GetOrAddSystem<TargetingScratch>() ?? new TargetingScratch();

    /// <summary>Chooses <see cref="currentTarget"/> among the enemies within engagement range and <see cref="seeTarget"/> among those in sight.</summary>
    /// <param name="giantRange">Ground reach of a "PowerGiant" before it turns to the enemy base.</param>
    public void FindCurrentTarget(float giantRange)
    {
        if (string.IsNullOrEmpty(attackTag))
        {
            return;
        }

        float x = Transform.Position.X;
        if (_entityType != "Guardian" && !InLane(x))
        {
            currentTarget = null;
            return;
        }

        seeTarget = null;
        Scratch.Candidates.Clear();
        FindObjectsWithTag(attackTag, Scratch.Tagged);
        foreach (SceneObject obj in Scratch.Tagged)
        {
            if (obj.GetComponent<Fighter>() is not { } enemy || enemy.lives == 0)
            {
                continue;
            }

            float ex = obj.Transform.Position.X;
            bool passes = isDistantAttack && enemy._entityType == "Guardian" ? enemy.guardianReady : InLane(ex);
            if (!passes)
            {
                continue;
            }

            float dx = MathF.Abs(x - ex);
            if (dx <= eyeMaxRange)
            {
                seeTarget = obj.Transform;
            }

            if (dx <= eyeMinRange)
            {
                Scratch.Candidates.Add(enemy);
            }
        }

        if (spread)
        {
            SpreadTarget();
        }
        else
        {
            DefaultTarget(giantRange);
        }

        Scratch.Candidates.Clear();
        Scratch.Working.Clear();
        Scratch.Tagged.Clear();
    }

    public bool HaveCurrentTarget() => currentTarget is not null && EngineObject.IsAlive(currentTarget.SceneObject);

    public void ClearCurrentTarget() => currentTarget = null;

    public void ClearSeeTarget() => seeTarget = null;

    /// <summary>Whether any object carries this unit's enemy tag.</summary>
    public bool FindEnemies() => !string.IsNullOrEmpty(attackTag) && SceneObject.Scene?.FindWithTag(attackTag) is not null;

    /// <summary>
    /// Whether another ally may take on <paramref name="target"/>: fewer than <see cref="maxAlliesPerEnemy"/> units of this
    /// side (this one included) target it. Archers and mages never count, so for them it is true while the limit is at least 1.
    /// </summary>
    public bool canAttack(Transform? target)
    {
        int count = 0;
        if (_entityType is not ("Archers" or "Archmage"))
        {
            FindObjectsWithTag(SceneObject.Tag, Scratch.Tagged);
            foreach (SceneObject ally in Scratch.Tagged)
            {
                if (ally.GetComponent<Fighter>() is { } f && f.currentTarget is not null && f.currentTarget == target)
                {
                    count++;
                }
            }
        }

        return count < maxAlliesPerEnemy;
    }

    /// <summary>
    /// Whether a living enemy stands in this side's camp: for a unit fighting "Enemy" the low-x end (x below
    /// <paramref name="range"/>), otherwise the high-x end (x above <paramref name="mapLength"/> − <paramref name="range"/>).
    /// </summary>
    public bool HaveEnemiesInCamp(float mapLength, float range)
    {
        if (string.IsNullOrEmpty(attackTag))
        {
            return false;
        }

        FindObjectsWithTag(attackTag, Scratch.Tagged);
        foreach (SceneObject obj in Scratch.Tagged)
        {
            if (obj.GetComponent<Fighter>() is not { } enemy || enemy.lives == 0)
            {
                continue;
            }

            float ex = obj.Transform.Position.X;
            if (attackTag == "Enemy" ? ex < range : ex > mapLength - range)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The enemies within <paramref name="radius"/> of this unit on the ground, alive or not.</summary>
    public List<SceneObject> LookupEntityInRange(float radius)
    {
        var found = new List<SceneObject>();
        if (string.IsNullOrEmpty(attackTag))
        {
            return found;
        }

        Vector3 p = Transform.Position;
        FindObjectsWithTag(attackTag, Scratch.Tagged);
        foreach (SceneObject obj in Scratch.Tagged)
        {
            Vector3 e = obj.Transform.Position;
            double dx = (double)e.X - p.X, dz = (double)e.Z - p.Z;
            if ((dx * dx) + (dz * dz) <= (double)radius * radius)
            {
                found.Add(obj);
            }
        }

        return found;
    }

    /// <summary>
    /// The enemies within <paramref name="radius"/> when the attacker faces this unit to within <paramref name="ndirs"/>
    /// directions (compared as plain numbers 0..7): either all of them or none.
    /// </summary>
    public List<SceneObject> LookupEntityInAngle(SceneObject attackerObj, float radius, int ndirs)
    {
        ArgumentNullException.ThrowIfNull(attackerObj);
        List<SceneObject> inRange = LookupEntityInRange(radius);
        Vector3 a = attackerObj.Transform.Position, p = Transform.Position;
        int c = GetDirectionByTan(p.X, p.Z, a.X, a.Z);
        int d = attackerObj.GetComponent<Fighter>()?.Dir ?? 0;
        if (Math.Abs(c - d) > ndirs)
        {
            inRange.Clear();
        }

        return inRange;
    }

    private bool InLane(float x) => x >= minRange - 1 && x <= maxRange + 1;

    private void FindObjectsWithTag(string tag, List<SceneObject> into)
    {
        if (SceneObject.Scene is { } scene)
        {
            scene.FindObjectsWithTag(tag, into);
        }
        else
        {
            into.Clear();
        }
    }

    private void DefaultTarget(float giantRange)
    {
        int fighters = 0;
        foreach (Fighter c in Scratch.Candidates)
        {
            if (c.SceneObject.Name is not ("Goal1" or "Goal2") && c._entityType != "Guardian")
            {
                fighters++;
            }
        }

        Vector3 p = Transform.Position;
        if (fighters == 0 && Nearest(Scratch.Candidates, p, guardiansOnly: true) is { } guardian)
        {
            currentTarget = guardian.Transform;
            return;
        }

        Fighter? nearest = Nearest(Scratch.Candidates, p, guardiansOnly: false);
        if (_entityType == "PowerGiant")
        {
            if (nearest is not null)
            {
                Vector3 e = nearest.Transform.Position;
                float dx = e.X - p.X, dz = e.Z - p.Z;
                if ((dx * dx) + (dz * dz) <= giantRange * giantRange)
                {
                    currentTarget = nearest.Transform;
                    return;
                }
            }

            if (GameManager.Instance?.GetEntity(EnemyBaseName) is { } enemyBase && EngineObject.IsAlive(enemyBase))
            {
                currentTarget = enemyBase.Transform;
                return;
            }
        }

        currentTarget = nearest?.Transform;
    }

    private void SpreadTarget()
    {
        Vector3 p = Transform.Position;
        Scratch.Working.Clear();
        Scratch.Working.AddRange(Scratch.Candidates);
        Fighter? pick = null;
        for (int pass = 0; pass < SpreadPasses; pass++)
        {
            for (int i = 0; i < Scratch.Candidates.Count; i++)
            {
                pick = Nearest(Scratch.Working, p, guardiansOnly: false) ?? pick;
                if (pick is not null && EngineObject.IsAlive(pick.SceneObject) && canAttack(pick.Transform))
                {
                    currentTarget = pick.Transform;
                    return;
                }

                if (pick is not null)
                {
                    Scratch.Working.Remove(pick);
                }
            }

            maxAlliesPerEnemy++;
            Scratch.Working.Clear();
            Scratch.Working.AddRange(Scratch.Candidates);
        }

        currentTarget = pick?.Transform;
    }

    /// <summary>The strictly nearest live member by 3-D distance: among equals the first in search order.</summary>
    private static Fighter? Nearest(List<Fighter> among, Vector3 from, bool guardiansOnly)
    {
        Fighter? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (Fighter f in among)
        {
            if (!EngineObject.IsAlive(f.SceneObject) || (guardiansOnly && f._entityType != "Guardian"))
            {
                continue;
            }

            float d = Vector3.Distance(from, f.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = f;
            }
        }

        return best;
    }

    /// <summary>The name of the base this unit's side attacks.</summary>
    private string EnemyBaseName => _entityCamp == 1 ? "Goal2" : "Goal1";
}
