/*
 * Checks how bodies fall, land, slow down and answer to forces. Each test builds a scene, advances
 * it in ticks of 0.02 s and compares position and velocity. Where no collider on the "Ground"
 * layer lies below, y = 0 is the floor; otherwise the top of that collider is. A body comes to
 * rest with the bottom of its own collider on the ground, so the expected height is the ground's
 * plus half the collider's.
 */
using System.Numerics;
using KnightLane.Engine.Physics;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    private static Frame NewScene() => new(new Threading.MainThreadQueue());

    private static void Run(Frame scene, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f)
        {
            scene.Tick(0.02f);
        }
    }

    [Fact]
    public void A_falling_body_without_ground_colliders_comes_to_rest_at_y_zero()
    {
        var scene = NewScene();
        var crate = scene.CreateObject("crate");
        crate.Transform.Position = new Vector3(1, 5, 2);
        crate.AddComponent<BoxCollider>(); // 1 unit high: its bottom rests on y = 0
        var body = crate.AddComponent<Rigidbody>();

        Run(scene, 0.5f);
        Assert.True(crate.Transform.Position.Y < 5, "the body falls");
        Assert.True(body.Velocity.Y < 0);

        Run(scene, 2.5f);
        Assert.True(body.IsResting);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 3);
        // Exactly zero and not just small: a resting body keeps no leftover speed from gravity.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(1f, crate.Transform.Position.X, 4); // straight down
    }

    /// <summary>A ground box whose top is at y = 1.5.</summary>
    private static void AddFloor(Frame scene)
    {
        var floor = scene.CreateObject("floor");
        floor.Layer = Layers.NameToLayer("Ground");
        floor.Transform.Position = new Vector3(0, 1, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
    }

    /// <summary>A ball of radius 0.25 with a body, let go at y = 6.</summary>
    private static SceneObject DropBall(Frame scene)
    {
        var ball = scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 6, 0);
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        return ball;
    }

    [Fact]
    public void A_body_lands_on_the_top_of_a_ground_collider()
    {
        var scene = NewScene();
        AddFloor(scene);
        var ball = DropBall(scene);

        Run(scene, 3);
        // The floor's top at 1.5 plus the ball's radius of 0.25.
        Assert.Equal(1.75f, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void Ground_height_is_known_in_a_scene_without_bodies_and_a_body_added_later_still_lands()
    {
        var scene = NewScene();
        AddFloor(scene);
        // This box is not on the "Ground" layer and its top is at 0.5, below the floor's 1.5, so
        // it does not change the ground height.
        scene.CreateObject("post").AddComponent<BoxCollider>();

        // These ticks run with colliders but no Rigidbody, so the ground must be known before the
        // first body joins.
        Run(scene, 0.1f);
        Assert.Equal(1.5f, scene.GetOrAddSystem<PhysicsSystem>().GroundHeight(0, 0, 10), 3);

        var ball = DropBall(scene);
        Run(scene, 3);
        Assert.Equal(1.75f, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void Drag_slows_a_body_and_a_kinematic_body_is_left_where_it_is()
    {
        var scene = NewScene();
        var slow = scene.CreateObject("slow");
        slow.Transform.Position = new Vector3(0, 10, 0);
        var slowBody = slow.AddComponent<Rigidbody>();
        // Without gravity only drag changes the velocity, and the body does not land during the
        // run.
        slowBody.useGravity = false;
        slowBody.drag = 2;
        slowBody.AddForce(new Vector3(4, 0, 0), ForceMode.VelocityChange);
        var still = scene.CreateObject("still");
        still.Transform.Position = new Vector3(0, 10, 0);
        still.AddComponent<Rigidbody>().isKinematic = true;

        Run(scene, 1);
        // Drag of 2 over one second leaves about 4 * e^-2 = 0.54; taken in steps, 4 * 0.96^50 =
        // 0.52. The range is wide enough for either way of computing it.
        Assert.InRange(slowBody.Velocity.X, 0.2f, 1f);
        Assert.Equal(new Vector3(0, 10, 0), still.Transform.Position);
    }

    /// <summary>
    /// Force and Impulse are divided by the mass, Force and Acceleration multiplied by the step: 10
    /// / 2 * 0.02 = 0.1, 10 * 0.02 = 0.2, 10 / 2 = 5, and VelocityChange adds the full 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)] // 10 N on 2 kg over one step of 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_by_their_own_rule(ForceMode mode, float expected)
    {
        var scene = NewScene();
        var o = scene.CreateObject("o");
        o.Transform.Position = new Vector3(0, 10, 0);
        var body = o.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.Mass = 2;
        body.AddForce(new Vector3(10, 0, 0), mode);
        // Exactly one tick, as the expected values of the first two modes hold for a single step.
        scene.Tick(0.02f);
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void A_mass_that_is_not_positive_is_refused()
    {
        // The body belongs to no object or scene, so the setter has to check the value by itself.
        // "value" is the name C# gives a setter's parameter.
        var body = new Rigidbody();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        Assert.Equal("value", e.ParamName);
    }
}
