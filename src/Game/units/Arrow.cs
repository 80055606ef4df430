using System.Numerics;
using KnightLane.Engine;

/// <summary>The arrow: sticks in the unit it hits, under the hip at a capped height, and is listed in its <see cref="Fighter.ArrowList"/>.</summary>
public class Arrow : Projectile
{
    /// <summary>Highest point an arrow sticks at on a "Giant" and on any other unit, and the lowest on all.</summary>
    public const float GiantCap = 2f, UnitCap = 1.5f, Floor = 0.8f;

    public Arrow() => arrowG = 9.8f;

    protected override void Stick(Fighter unit)
    {
        Transform t = Transform;
        if (IsBase(unit))
        {
            t.SetParent(unit.Transform, true);
        }
        else
        {
            Transform hip = unit.hipTrans ?? unit.Transform;
            Transform back = unit.eqBackTrans ?? unit.Transform;
            t.SetParent(hip, true);
            float y = MathF.Max(MathF.Min(t.Position.Y, unit.EntityType == "Giant" ? GiantCap : UnitCap), Floor);
            Vector3 b = back.Position;
            t.Position = new Vector3(b.X, y, b.Z);
        }

        unit.ArrowList.Add(SceneObject);
        Report(unit);
    }
}
