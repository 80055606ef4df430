/*
 * Checks which collider pairs report a contact, how often and to whom, and what ray casts hit. A
 * test builds its own scene, places or moves objects through their transforms and calls Tick, in
 * which overlapping pairs are found and passed to the ContactRecorder of both objects. A pair is
 * reported only if a trigger and a Rigidbody are among the two: Projectile brings both, Target
 * neither unless the test adds them. A contact marks the start of an overlap, so a lasting one is
 * heard once.
 */
using System.Numerics;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Physics;

public sealed class ContactTests
{
    private static Frame NewScene() => new(new Threading.MainThreadQueue());

    /// <summary>A kinematic trigger box moving along x by <see cref="Rigidbody.velocity"/>-free steps: the test moves it.</summary>
    private static (SceneObject obj, ContactRecorder recorder) Projectile(Frame scene, Vector3 at)
    {
        var o = scene.CreateObject("projectile");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().isTrigger = true;
        // Kinematic, so gravity leaves it alone and only the test moves it, while it still counts
        // as a body for contacts.
        o.AddComponent<Rigidbody>().isKinematic = true;
        return (o, o.AddComponent<ContactRecorder>());
    }

    private static (SceneObject obj, ContactRecorder recorder) Target(Frame scene, Collider shape, Vector3 at)
    {
        var o = scene.CreateObject("target");
        o.Transform.Position = at;
        // Attaches the caller's own instance, so set up its shape first and pass a new collider
        // for each target.
        o.AddComponent(shape);
        return (o, o.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void A_trigger_entry_is_reported_once_to_both_objects_and_again_only_after_parting()
    {
        var scene = NewScene();
        var (arrow, arrowHeard) = Projectile(scene, new Vector3(-3, 1, 0));
        var (unit, unitHeard) = Target(scene, new CapsuleCollider(), new Vector3(0, 1, 0));

        // The box reaches 0.5 and the capsule 0.5, so they meet near x = -1, at about i = 40. The
        // last step is at x = -0.05, so the overlap lasts some 20 ticks and must still be heard
        // only once.
        for (int i = 0; i < 60; i++)
        {
            arrow.Transform.Position = new Vector3(-3 + (i * 0.05f), 1, 0); // slides into the unit and stays inside
            scene.Tick(0.02f);
        }
        Assert.Single(arrowHeard.Heard);
        Assert.Same(unit.GetComponent<CapsuleCollider>(), arrowHeard.Heard[0]);
        Assert.Single(unitHeard.Heard);
        Assert.Same(arrow.GetComponent<BoxCollider>(), unitHeard.Heard[0]);

        arrow.Transform.Position = new Vector3(10, 1, 0);
        // This tick lets the system see the two apart. Without it the move out and back would go
        // unnoticed and no second contact would come.
        scene.Tick(0.02f);
        arrow.Transform.Position = new Vector3(0, 1, 0);
        scene.Tick(0.02f);
        Assert.Equal(2, arrowHeard.Heard.Count);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_solid_body_meets_a_trigger_on_its_way_whichever_was_made_first_and_passes_solid_ones(bool triggerFirst, bool triggerMoves)
    {
        var scene = NewScene();
        // Solid colliders on its way, clear of the trigger: they never pair with the solid body.
        for (int i = 0; i < 5; i++)
        {
            // The centres run from x = -2.5 to -1.3, so the last box ends at -0.8, short of the
            // trigger's side at -0.5. At z = 0.3 they do overlap the moving body.
            Target(scene, new BoxCollider(), new Vector3((i * 0.3f) - 2.5f, 1, 0.3f));
        }
        SceneObject? trigger = null;
        ContactRecorder? triggerHeard = null;
        void MakeTrigger()
        {
            (trigger, triggerHeard) = Target(scene, new BoxCollider { isTrigger = true }, new Vector3(0, 1, 0));
            if (triggerMoves)
            {
                // Now both sides of the pair have a body, and it must still be reported once and
                // not twice.
                trigger.AddComponent<Rigidbody>().isKinematic = true;
            }
        }
        if (triggerFirst)
        {
            MakeTrigger();
        }
        var (body, bodyHeard) = Target(scene, new BoxCollider(), new Vector3(-3, 1, 0));
        body.AddComponent<Rigidbody>().isKinematic = true;
        if (!triggerFirst)
        {
            MakeTrigger();
        }

        for (int i = 0; i < 60; i++)
        {
            body.Transform.Position = new Vector3(-3 + (i * 0.05f), 1, 0);
            scene.Tick(0.02f);
        }

        // Single also shows that none of the five solid boxes was heard on the way.
        Assert.Same(trigger, Assert.Single(bodyHeard.Heard).SceneObject);
        Assert.Same(body, Assert.Single(triggerHeard!.Heard).SceneObject);
    }

    /// <summary>
    /// Each read builds new colliders, so a case does not get one that an earlier read handed out
    /// and a scene already holds.
    /// </summary>
    public static TheoryData<string, Collider, Vector3, bool> Shapes => new()
    {
        { "sphere apart", new SphereCollider { radius = 0.5f }, new Vector3(1.05f, 0, 0), false },
        { "sphere touching the box face", new SphereCollider { radius = 0.5f }, new Vector3(0.95f, 0, 0), true },
        { "sphere off the box corner", new SphereCollider { radius = 0.5f }, new Vector3(0.9f, 0.9f, 0), false },
        { "upright capsule beside", new CapsuleCollider { radius = 0.3f, height = 2 }, new Vector3(0.75f, 0, 0), true },
        { "upright capsule above", new CapsuleCollider { radius = 0.3f, height = 2 }, new Vector3(0, 1.55f, 0), false },
        { "lying capsule reaching in", new CapsuleCollider { radius = 0.2f, height = 3.2f, direction = 0 }, new Vector3(2, 0, 0), true },
        { "box apart", new BoxCollider(), new Vector3(1.01f, 0, 0), false },
        { "box overlapping", new BoxCollider(), new Vector3(0.99f, 0.5f, 0.5f), true },
    };

    /// <summary>
    /// The projectile is a unit box at the origin, its faces 0.5 out. A sphere of radius 0.5 at x =
    /// 0.95 reaches in to 0.45 and touches. At (0.9, 0.9) its centre is about 0.57 from the box's
    /// edge, so it misses, although the bounds of the two overlap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Box_meets_sphere_capsule_and_box_where_their_shapes_overlap(string what, Collider shape, Vector3 at, bool touches)
    {
        var scene = NewScene();
        var (_, heard) = Projectile(scene, Vector3.Zero);
        // A capsule's height includes its round ends. Upright at y = 1.55 with height 2 its lowest
        // point is 0.55, just above the box; lying at x = 2 with height 3.2 it reaches in to 0.4.
        Target(scene, shape, at);
        scene.Tick(0.02f);
        Assert.True(touches == (heard.Heard.Count == 1), what);
    }

    [Fact]
    public void A_turned_box_is_tested_by_its_own_axes()
    {
        var scene = NewScene();
        var (_, heard) = Projectile(scene, Vector3.Zero);
        var (target, _) = Target(scene, new BoxCollider { size = new Vector3(0.2f, 1, 3) }, new Vector3(1.3f, 0, 0));
        scene.Tick(0.02f);
        Assert.Empty(heard.Heard); // thin along x, 1.3 away
        // The near side moves from 1.3 - 0.1 = 1.2 to 1.3 - 1.5 = -0.2, past the projectile's face
        // at 0.5. The position stays the same, so only the rotation can bring the contact.
        target.Transform.EulerAngles = new Vector3(0, 90, 0); // now 3 long along x
        scene.Tick(0.02f);
        Assert.Single(heard.Heard);
    }

    [Fact]
    public void Colliders_without_a_trigger_or_without_a_body_make_no_contact()
    {
        var scene = NewScene();
        var solid = scene.CreateObject("solid");
        solid.AddComponent<BoxCollider>();
        solid.AddComponent<Rigidbody>().isKinematic = true;
        var solidHeard = solid.AddComponent<ContactRecorder>();
        // It overlaps the first box by half a unit and a body is present, so only the missing
        // trigger keeps the pair silent.
        Target(scene, new BoxCollider(), new Vector3(0.5f, 0, 0)); // solid against solid
        // Ten units away, so that this trigger cannot meet the body of the first pair.
        var (_, stillHeard) = Target(scene, new BoxCollider { isTrigger = true }, new Vector3(10, 0, 0));
        Target(scene, new BoxCollider(), new Vector3(10.5f, 0, 0)); // a trigger against a still collider, no body
        scene.Tick(0.02f);
        Assert.Empty(solidHeard.Heard);
        Assert.Empty(stillHeard.Heard);
    }

    [Fact]
    public void Removing_the_body_and_collider_during_a_contact_is_safe_and_ends_further_contacts()
    {
        var scene = NewScene();
        var (arrow, heard) = Projectile(scene, Vector3.Zero);
        // Both spheres overlap the projectile from the start, so two pairs are due in the same
        // step when the handler runs.
        var (first, firstHeard) = Target(scene, new SphereCollider(), new Vector3(0.2f, 0, 0));
        var (second, secondHeard) = Target(scene, new SphereCollider(), new Vector3(-0.2f, 0, 0));
        heard.OnFirst = (self, _) =>
        {
            // Stick: no body, no collider any more — at once and at the end of the frame.
            self.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
            scene.Destroy(self.SceneObject.GetComponent<Rigidbody>());
            scene.Destroy(self.SceneObject.GetComponent<BoxCollider>());
        };
        scene.Tick(0.02f);
        // A second step, after the components are gone, would bring out a contact that was only
        // put off.
        scene.Tick(0.02f);
        Assert.Single(heard.Heard);
        // Which sphere comes first is left open, so the two lists are counted together.
        Assert.Single(firstHeard.Heard.Concat(secondHeard.Heard)); // only the pair delivered first
        Assert.Null(arrow.GetComponent<Rigidbody>());
        Assert.Null(arrow.GetComponent<BoxCollider>());
        Assert.Empty(scene.GetSystem<PhysicsSystem>()!.Bodies);
        // Only the colliders of the two spheres are left; the projectile's has been taken out of
        // the system.
        Assert.Equal(2, scene.GetSystem<PhysicsSystem>()!.Colliders.Count);
        Assert.True(first && second);
    }

    [Fact]
    public void Destroying_the_other_object_in_a_contact_skips_its_own_report()
    {
        var scene = NewScene();
        var (_, heard) = Projectile(scene, Vector3.Zero);
        var (target, targetHeard) = Target(scene, new SphereCollider(), Vector3.Zero);
        // This relies on the projectile hearing the contact before the target does. The target is
        // inactive by the time its own turn comes, so its report is dropped.
        heard.OnFirst = (_, other) => other.SceneObject.SetActive(false);
        scene.Tick(0.02f);
        Assert.Single(heard.Heard);
        Assert.Empty(targetHeard.Heard);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void A_projectile_destroyed_in_its_first_contact_makes_no_second_one_in_the_same_step()
    {
        var scene = NewScene();
        var (_, heard) = Projectile(scene, Vector3.Zero);
        var (_, firstHeard) = Target(scene, new SphereCollider(), new Vector3(0.2f, 0, 0));
        var (_, secondHeard) = Target(scene, new SphereCollider(), new Vector3(-0.2f, 0, 0));
        heard.OnFirst = (self, _) => scene.Destroy(self.SceneObject); // a bolt vanishes on its hit
        scene.Tick(0.02f);
        Assert.Single(heard.Heard);
        // The sphere that was hit still hears its contact, although the projectile was destroyed
        // in its own report just before; the other sphere hears nothing.
        Assert.Equal(1, firstHeard.Heard.Count + secondHeard.Heard.Count);
    }

    [Fact]
    public void Casts_run_over_the_physics_set_with_layer_masks()
    {
        var scene = NewScene();
        var ground = scene.CreateObject("ground");
        ground.Layer = Layers.NameToLayer("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        var pillar = scene.CreateObject("pillar");
        pillar.Transform.Position = new Vector3(0, 3, 0);
        pillar.AddComponent<CapsuleCollider>();
        // From y = 10 the pillar's top at 3 + 1 = 4 is 6 away and the ground's top at 0.5 is 9.5
        // away, so the distance alone tells which one was hit.
        var down = new Ray(new Vector3(0, 10, 0), new Vector3(0, -1, 0));

        Assert.True(KnightLane.Engine.Physics.Physics.Raycast(scene, down, out var hit));
        Assert.Same(pillar, hit.SceneObject);
        Assert.Equal(6f, hit.Distance, 3); // the capsule's top is at y = 4
        // The mask leaves the pillar out, so the ray passes through it and finds the ground
        // behind.
        Assert.True(KnightLane.Engine.Physics.Physics.Raycast(scene, down, out hit, 100, Layers.GetMask("Ground")));
        Assert.Same(ground, hit.SceneObject);
        Assert.Equal(9.5f, hit.Distance, 3);

        // No tick comes before the next cast, so an inactive object must drop out of the casts at
        // once.
        pillar.SetActive(false);
        Assert.True(KnightLane.Engine.Physics.Physics.Raycast(scene, down, out hit));
        Assert.Same(ground, hit.SceneObject);
    }

    [Fact]
    public void A_capsule_is_hit_on_its_side_and_on_its_round_end()
    {
        var scene = NewScene();
        var o = scene.CreateObject("capsule");
        var capsule = o.AddComponent<CapsuleCollider>(); // radius 0.5, from y -0.5 to 0.5 between the end centres
        // Asks the collider directly, with no tick. The side is met at 5 - 0.5 = 4.5, and the
        // lower end, at y = -1, at 5 - 1 = 4.
        Assert.True(capsule.Raycast(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), out float side));
        Assert.Equal(4.5f, side, 3);
        Assert.True(capsule.Raycast(new Ray(new Vector3(0, -5, 0), new Vector3(0, 1, 0)), out float end));
        Assert.Equal(4f, end, 3);
        // The ray passes 0.9 beside the axis in z, more than the radius of 0.5, so it misses at
        // any height.
        Assert.False(capsule.Raycast(new Ray(new Vector3(-5, 0.9f, 0.9f), Vector3.UnitX), out _));
    }
}
