using System.Numerics;
using KnightLane.Engine;

/// <summary>The bow of a ranged unit: fires arrows at the point where the moving target will meet them, with a small random spread.</summary>
public class Archers : Component
{
    public const string ArrowTemplate = "prefab/character/arrow";

    /// <summary>Aim point of the last shot.</summary>
    public Vector3 endPos;

    /// <summary>The last arrow made.</summary>
    public SceneObject? newArrow;

    /// <summary>
    /// Where an arrow at <see cref="Projectile.ShotSpeed"/> from <paramref name="shooter"/> meets a target at
    /// <paramref name="target"/> running at <paramref name="speed"/> along <paramref name="forward"/>: the target's own
    /// position when it stands still, when no meeting exists, or when the only meetings lie in the past.
    /// </summary>
    public static Vector3 PredictHitPos(Vector3 shooter, Vector3 target, Vector3 forward, float speed)
    {
        if (speed == 0)
        {
            return target;
        }

        Vector3 d = shooter - target;
        float dist = d.Length();
        float b = 2 * dist * MathF.Cos(AngleDegrees(d, forward) * 0.017453292f);
        float ratio = Projectile.ShotSpeed / speed;
        float k = 1 - (ratio * ratio);
        float lead;
        if (k == 0)
        {
            // As fast as the arrow: the quadratic falls to the line b·t = |D|².
            lead = b > 0 ? dist * dist / b : -1;
        }
        else
        {
            float disc = (b * b) - (4 * k * dist * dist);
            if (disc < 0)
            {
                return target;
            }

            float s = MathF.Sqrt(disc);
            lead = MathF.Max((b + s) / (2 * k), (b - s) / (2 * k));
        }

        return lead >= 0 ? target + (forward * lead) : target;
    }

    /// <summary>The predicted aim point at the current target; the target's position when there is none to predict.</summary>
    public Vector3 CalHitPos()
    {
        Transform target = GetComponent<Fighter>()?.currentTarget ?? throw new InvalidOperationException($"'{Name}' has no current target");
        float v = target.SceneObject.GetComponent<Fighter>()?.GetSpeed() ?? 0f;
        return PredictHitPos(Transform.Position, target.Position, target.Forward, v);
    }

    /// <summary>Fires one arrow at the current target; false when there is none.</summary>
    public bool ShootArrow(float hurt)
    {
        Fighter? me = GetComponent<Fighter>();
        if (me is null || !me.HaveCurrentTarget())
        {
            return false;
        }

        Transform target = me.currentTarget!;
        (float lift, float spread) = target.Name is "Goal1" or "Goal2" ? (2f, 0.8f)
            : target.SceneObject.GetComponent<Fighter>()?.EntityType == "Servants" ? (0.8f, 0.5f)
            : (0.8f, 0.8f);
        Vector3 p = CalHitPos();
        var random = Scene.Random;
        float rx = random.Range(-0.1f, 0.1f);
        float ry = random.Range(0f, spread);
        float rz = random.Range(-0.1f, 0.1f);
        endPos = new Vector3(p.X + rx, lift + p.Y + ry, p.Z + rz);
        newArrow = Projectile.Launch(ArrowTemplate, me, endPos, hurt);
        return true;
    }

    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        return denominator < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f)) * Flight.RadToDeg;
    }
}
