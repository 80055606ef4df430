/*
 * Checks which object receives a mouse press and release when colliders stand in the world before
 * the main camera. The constructor sets up the pointer system and a tagged camera, tests place
 * targets along the z axis, and Press moves the mouse to the screen centre and ticks the scene.
 * Results are read from the static list in PointerRecorder as ordered "down" and "up" entries.
 */
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Input;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Threading;

namespace KnightLane.Game.Tests.Platform;

public sealed class WorldPointerRoutingTests
{
    private readonly Scene scene = new(new MainThreadQueue());

    public WorldPointerRoutingTests()
    {
        // The list is static and outlives a test, so entries left by an earlier one would break
        // the exact comparisons.
        PointerRecorder.Seen.Clear();
        scene.AddSystem(new WorldPointerSystem());
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
    }

    [Fact]
    public void A_hit_on_a_child_collider_reaches_the_nearest_parent_with_a_handler()
    {
        // The collider sits on the child and the recorder on the parent, so "unit" in the result
        // proves the walk up from "body".
        var unit = scene.CreateObject("unit");
        unit.AddComponent<PointerRecorder>();
        var body = scene.CreateObject("body", unit.Transform);
        body.Transform.Position = new Vector3(0, 0, 5);
        body.AddComponent<BoxCollider>();
        Click();
        Assert.Equal(["down unit", "up unit"], PointerRecorder.Seen);
    }

    [Fact]
    public void Colliders_on_the_ignore_raycast_layer_let_the_press_reach_the_object_behind()
    {
        var front = Target("front", 3);
        Target("back", 6);
        front.Layer = Layers.IgnoreRaycast;
        Click();
        Assert.Equal(["down back", "up back"], PointerRecorder.Seen);
    }

    [Fact]
    public void The_nearest_collider_takes_the_press()
    {
        // The farther target is made first, so creation order and distance do not favour the same
        // object by accident.
        Target("back", 6);
        Target("front", 3);
        Click();
        Assert.Equal(["down front", "up front"], PointerRecorder.Seen);
    }

    [Fact]
    public void An_object_destroyed_while_pressed_gets_no_release()
    {
        var target = Target("target", 5);
        Press(true);
        // Destroyed between press and release, with a tick in between so that the object is gone
        // before the button comes up.
        scene.Destroy(target);
        scene.Tick(0.02f);
        Press(false);
        Assert.Equal(["down target"], PointerRecorder.Seen);
    }

    private SceneObject Target(string name, float distance)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(0, 0, distance);
        o.AddComponent<BoxCollider>();
        o.AddComponent<PointerRecorder>();
        return o;
    }

    /// <summary>
    /// Press and release take a tick each, so the system sees the button down in one frame and up
    /// in the next.
    /// </summary>
    private void Click()
    {
        Press(true);
        Press(false);
    }

    private void Press(bool down)
    {
        scene.Input.MousePosition = scene.ScreenSize / 2;
        scene.Input.SetMouseButton(0, down);
        scene.Tick(0.02f);
    }
}
