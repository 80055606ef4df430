/*
 * Checks the scene transform's conventions through observable results: which way a yaw turns, how
 * parenting treats a world pose, how paths are searched and how a camera maps points. Most
 * expected values are worked out by hand, so a change of handedness or axis shows up as a wrong
 * number. Results of rotation are compared within a small distance, because float trigonometry
 * doesn't land exactly on whole numbers. One test goes through Lua to show that scripts read and
 * write the same world position as native code.
 */
using System.Numerics;
using KnightLane.Engine.Rendering;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Scene;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(90, 1, 0, 0)]
    [InlineData(180, 0, 0, -1)]
    [InlineData(270, -1, 0, 0)]
    public void Yaw_turns_forward_clockwise_from_plus_z(float yaw, float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, yaw, 0);
        // At yaw 90 forward is +x and at 270 it is -x, which fixes the direction of the turn; 0
        // and 180 alone would pass with either direction.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), t.Forward) < 1e-5f);
        Assert.Equal(yaw % 360, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void Parenting_keeps_world_pose_and_paths_find_children()
    {
        var parent = new SceneObject("a");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("b");
        child.Transform.Position = new Vector3(10, 0, 5);
        child.Transform.SetParent(parent.Transform);
        // SetParent without a second argument keeps the world pose, so the local position has to
        // change. The offset (0, 0, 5) from a parent turned by 90 becomes (-5, 0, 0) locally.
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), child.Transform.Position) < 1e-4f);
        var grandchild = new SceneObject("c");
        grandchild.Transform.SetParent(child.Transform, false);
        Assert.Same(grandchild.Transform, parent.Transform.Find("b/c"));
        Assert.Null(parent.Transform.Find("b/x"));
        // The new parent is the object's own grandchild, so accepting it would close a loop in the
        // hierarchy.
        Assert.Throws<ArgumentException>(() => parent.Transform.SetParent(grandchild.Transform));
    }

    [Theory]
    [InlineData("b/c", "c")]
    [InlineData("/b//c/", "c")]
    [InlineData("b", "b")]
    [InlineData("", "a")]
    [InlineData("bc", null)]
    [InlineData("b/c/d", null)]
    [InlineData("c", null)]
    public void A_path_names_children_one_by_one_and_empty_parts_are_passed_over(string path, string? found)
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var bc = new SceneObject("b-c"); // a sibling whose name starts like the path
        b.Transform.SetParent(a.Transform);
        bc.Transform.SetParent(a.Transform);
        new SceneObject("c").Transform.SetParent(b.Transform);
        // An empty path ends where it began, at a itself, while "c" finds nothing because the
        // search looks at direct children and not deeper.
        Assert.Equal(found, a.Transform.Find(path)?.Name);
    }

    [Fact]
    public void Scripts_read_and_place_the_world_position_in_parts_under_a_turned_parent()
    {
        var parent = new SceneObject("a");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("b");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 2);
        using var lua = new KnightLane.Engine.Scripting.LuaEnvironment();
        lua.Register("t", child.Transform);

        var read = lua.DoString("local x, y, z = t:GetPosition(); return x, y, z", "read");
        // The quarter turn takes the local offset (0, 1, 2) to (2, 1, 0), so with the parent at x
        // = 10 the world position is (12, 1, 0).
        var world = child.Transform.Position;
        Assert.Equal([(double)world.X, world.Y, world.Z], read.Select(v => Convert.ToDouble(v)), (a, b) => Math.Abs(a - b) < 1e-5);

        lua.DoString("t:SetPosition(3, 4, 5)", "place");
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), child.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Camera_puts_plus_x_on_the_right_and_rays_go_back_through_the_point()
    {
        var scene = new Frame(new Threading.MainThreadQueue()) { ScreenSize = new Vector2(800, 600) };
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        // The middle of the 800 by 600 screen is (400, 300). A point moved only along x must stay
        // at height 300, and one moved up gets a larger y.
        Assert.True(right.X > 400 && MathF.Abs(right.Y - 300) < 1e-3f);
        Assert.True(up.Y > 300);
        var world = new Vector3(2, -1, 7);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product is the distance along the ray to the point nearest to world, which holds
        // only while Direction has length one.
        var closest = ray.GetPoint(Vector3.Dot(world - ray.Origin, ray.Direction));
        Assert.True(Vector3.Distance(world, closest) < 1e-3f);
    }

    [Theory]
    [InlineData(90, 10, 0, 0, 0, 0, -10, 90)] // a quarter turn about up takes +x to -z, facing turned with it
    [InlineData(-90, 10, 0, 0, 0, 0, 10, -90)]
    [InlineData(180, 12, 0, 2, 8, 0, 2, 180)] // about the point (10, 0, 2)
    public void RotateAround_moves_on_the_circle_and_turns_the_object(float degrees, float px, float py, float pz, float ex, float ey, float ez, float yaw)
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var obj = scene.CreateObject("cam");
        obj.Transform.Position = new Vector3(px, py, pz);
        // The 180 degree row turns about a point off the origin: the offset (2, 0, 0) flips to
        // (-2, 0, 0), taking (12, 0, 2) to (8, 0, 2).
        var centre = degrees == 180 ? new Vector3(10, 0, 2) : Vector3.Zero;
        obj.Transform.RotateAround(centre, new Vector3(0, 1, 0), degrees);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), obj.Transform.Position) < 1e-4f, obj.Transform.Position.ToString());
        // Angles read back in the range from 0 up to 360, so the expected -90 is normalized to 270
        // before comparing.
        Assert.Equal(EulerMath.Normalize(yaw), obj.Transform.EulerAngles.Y, 3);
    }
}
