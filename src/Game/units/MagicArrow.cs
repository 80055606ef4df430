using System.Numerics;
using KnightLane.Engine;

/// <summary>The magic bolt: on a hit it reports, leaves the impact effect for 2 seconds and vanishes. Its arc comes from its template's <see cref="Projectile.arrowG"/>.</summary>
public class MagicArrow : Projectile
{
    public const string EffectTemplate = "prefab/character/magiceffect";

    /// <summary>Seconds the impact effect stays.</summary>
    public const float EffectSeconds = 2f;

    private SceneObject? newMagicEffect;

    /// <summary>The impact effect of the last hit.</summary>
    public SceneObject? MagicEffect => newMagicEffect;

    protected override void Stick(Fighter unit)
    {
        Transform t = Transform;
        t.SetParent(IsBase(unit) ? null : unit.hipTrans ?? unit.Transform, true);
        Vector3 u = unit.Transform.Position;
        t.Position = new Vector3(u.X, endPos.Y, u.Z);
        Report(unit);
        newMagicEffect = UnitTemplates.Instantiate(Scene, EffectTemplate);
        newMagicEffect.Transform.Position = t.Position;
        Scene.Destroy(newMagicEffect, EffectSeconds);
        Scene.Destroy(SceneObject);
    }
}
