using KnightLane.Engine;
using KnightLane.Engine.Navigation;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;

/// <summary>Shots, damage to the bases, death and removal of a unit.</summary>
public partial class Fighter
{
    /// <summary>Seconds a dead unit's body stays before it is destroyed.</summary>
    public const float BodySeconds = 10f;

    /// <summary>Mass of the falling body of a dead unit.</summary>
    public const float BodyMass = 3.125f;

    /// <summary>Fires an arrow from the unit's <see cref="Archers"/> bow at its current target; false without a target.</summary>
    public bool ShootArrow(float hurt)
    {
        if (!EngineObject.IsAlive(SceneObject))
        {
            return false;
        }

        return GetComponent<Archers>() is { } bow
            ? bow.ShootArrow(hurt)
            : throw new InvalidOperationException($"'{SceneObject.Name}' has no Archers component to shoot with");
    }

    /// <summary>Fires a bolt from the unit's <see cref="Archmage"/> staff at its current target; false without a target.</summary>
    public bool ShootMagicArrow(float hurt) => GetComponent<Archmage>() is { } staff
        ? staff.ShootMagicArrow(hurt)
        : throw new InvalidOperationException($"'{SceneObject.Name}' has no Archmage component to shoot with");

    /// <summary>On a base only: <paramref name="hurt"/> damage to its destructible model and to that of its "Knight_statue".</summary>
    public void HurtGoal(float hurt)
    {
        if (SceneObject.Name is not ("Goal1" or "Goal2"))
        {
            return;
        }

        GetComponent<DestructibleModel>()?.ApplyDamage(hurt);
        Transform.Find("Knight_statue")?.SceneObject.GetComponent<DestructibleModel>()?.ApplyDamage(hurt);
    }

    /// <summary>
    /// The unit dies: no enemy targets it any more, its object goes in 10 seconds; a unit (not a base) loses its agent
    /// and its body falls from the hip; its stuck arrows go; a base crumbles.
    /// </summary>
    public void Die()
    {
        if (string.IsNullOrEmpty(attackTag))
        {
            return;
        }

        ReleaseFromEnemies();
        Scene.Destroy(SceneObject, BodySeconds);
        if (SceneObject.Name is not ("Goal1" or "Goal2"))
        {
            if (GetComponent<NavAgent>() is { } navAgent)
            {
                Scene.Destroy(navAgent);
            }

            SceneObject body = (hipTrans ?? Transform).SceneObject;
            Rigidbody rb = body.GetComponent<Rigidbody>() ?? body.AddComponent<Rigidbody>();
            rb.Mass = BodyMass;
            rb.Drag = 0;
            rb.AngularDrag = 0.05f;
            rb.UseGravity = true;
        }

        ClearArrow();
        HurtGoal(1000);
    }

    /// <summary>The unit is removed at once, without a death: no enemy targets it, its object and its stuck arrows go.</summary>
    public void Disappeared()
    {
        if (string.IsNullOrEmpty(attackTag))
        {
            return;
        }

        ReleaseFromEnemies();
        Scene.Destroy(SceneObject);
        ClearArrow();
    }

    /// <summary>Destroys the stuck arrows; the list itself is kept.</summary>
    public void ClearArrow()
    {
        foreach (SceneObject arrow in ArrowList)
        {
            SceneObject.Scene?.Destroy(arrow);
        }
    }

    /// <summary>Removes the animation controller of the character model.</summary>
    public void RemveAni()
    {
        if (Transform.Find("character")?.SceneObject.GetComponent<AnimationController>() is { } controller)
        {
            Scene.Destroy(controller);
        }
    }

    private void ReleaseFromEnemies()
    {
        FindObjectsWithTag(attackTag, Scratch.Tagged);
        foreach (SceneObject obj in Scratch.Tagged)
        {
            if (obj.GetComponent<Fighter>() is { } enemy && enemy.currentTarget == Transform)
            {
                enemy.currentTarget = null;
            }
        }

        Scratch.Tagged.Clear();
    }
}
