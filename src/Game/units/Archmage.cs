using System.Numerics;
using KnightLane.Engine;

/// <summary>The staff of a mage: fires magic bolts at the target's current position, each a little higher than the last, six heights in turn.</summary>
public class Archmage : Component
{
    public const string BoltTemplate = "prefab/character/magicarrow";

    /// <summary>Aim point of the last shot.</summary>
    public Vector3 endPos;

    /// <summary>Rising height offset of successive bolts: 0, 0.1 … 0.5, then 0 again.</summary>
    public float yPos;

    /// <summary>The last bolt made.</summary>
    public SceneObject? newArrow;

    /// <summary>Fires one bolt at the current target; false when there is none.</summary>
    public bool ShootMagicArrow(float hurt)
    {
        Fighter? me = GetComponent<Fighter>();
        if (me is null || !me.HaveCurrentTarget())
        {
            return false;
        }

        Transform target = me.currentTarget!;
        float lift = target.Name is "Goal1" or "Goal2" ? 2f : 0.8f;
        endPos = target.Position + new Vector3(0, lift + yPos, 0);
        yPos += 0.1f;
        if (yPos > 0.5f + 1e-4f)
        {
            yPos = 0;
        }

        newArrow = Projectile.Launch(BoltTemplate, me, endPos, hurt);
        return true;
    }
}
