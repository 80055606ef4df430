using System.Numerics;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.Presentation;

public sealed class CameraControllerTests
{
    private const float Eps = 1e-3f;

    /// <summary>Pointer x positions of consecutive held frames, then the camera's x after them (speed 0.1 per pixel, dragging right moves left).</summary>
    [Theory]
    [InlineData(0f, new float[] { 100 }, 0f)] // the first held frame only records the pointer
    [InlineData(0f, new float[] { 100, 120 }, -2f)]
    [InlineData(0f, new float[] { 100, 120, 110, 110 }, -1f)] // an unmoved frame does nothing
    [InlineData(9f, new float[] { 100, 80 }, 9f)] // +2 would pass the right marker: refused whole, not clamped to 10
    [InlineData(9f, new float[] { 100, 90 }, 10f)] // landing on the marker is allowed
    [InlineData(-9.5f, new float[] { 100, 110, 120 }, -9.5f)]
    public void Drag_pans_by_the_frame_delta_and_refuses_steps_past_the_markers(float startX, float[] pointerX, float endX)
    {
        var rig = new CameraRig(new Vector3(startX, 10, -10), new Vector3(45, 0, 0));
        foreach (float x in pointerX)
        {
            rig.Hold(x, 300);
        }

        Assert.Equal(endX, rig.Position.X, Eps);
        Assert.Equal(10f, rig.Position.Y, Eps);
        Assert.Equal(-10f, rig.Position.Z, Eps);
    }

    [Fact]
    public void Without_both_markers_a_drag_never_moves_the_camera_and_a_release_ends_the_drag()
    {
        var rig = new CameraRig(new Vector3(0, 10, -10), new Vector3(45, 0, 0), markers: false);
        rig.Controller.rightTopObj = rig.Scene.CreateObject("OnlyOne");
        rig.Hold(100, 300);
        rig.Hold(150, 300);
        Assert.Equal(0f, rig.Position.X, Eps);
        Assert.Equal(new Vector3(150, 300, 0), rig.Controller.mouseFirstPos);
        rig.Release();
        Assert.Equal(Vector3.Zero, rig.Controller.mouseFirstPos);
    }

    [Fact]
    public void Pan_follows_the_camera_yaw_freeze_skips_it_and_a_kept_target_wins()
    {
        var rig = new CameraRig(new Vector3(0, 10, 0), new Vector3(45, 90, 0)); // facing +x: its right is -z
        rig.Hold(100, 300);
        rig.Hold(110, 300);
        Assert.Equal(new Vector3(0, 10, 1), rig.Position, new Vector3Comparer(Eps));
        Assert.Equal(90f, rig.Controller.m_ChildObj!.Transform.EulerAngles.Y, Eps);
        Assert.Equal(0f, rig.Controller.m_ChildObj.Transform.EulerAngles.X, Eps);
        Assert.Same(rig.Camera.Transform, rig.Controller.m_ChildObj.Transform.Parent);

        rig.Controller.IsFreeze = true;
        rig.Hold(200, 300);
        Assert.Equal(1f, rig.Position.Z, Eps);

        rig.Controller.IsFreeze = false;
        var target = rig.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(3, 4, 5);
        rig.Controller.SetKeepTargetObj(target);
        rig.Hold(210, 300);
        Assert.Equal(new Vector3(3, 4, 5), rig.Position);
    }

    /// <summary>Camera looking straight down from a height; the wheel moves it along its forward (down) by wheel × speed.</summary>
    [Theory]
    [InlineData(5f, 0.3f, 2f)]
    [InlineData(5f, -1f, 15f)]
    [InlineData(5f, 1f, 5f)] // would reach -5, below the band: stays
    [InlineData(95f, -1f, 95f)] // would reach 105, above the band: stays
    [InlineData(105f, 1f, 105f)] // already above the band: no zoom at all, though 95 would fit
    [InlineData(0.05f, -1f, 0.05f)] // already below it
    public void Zoom_keeps_the_camera_within_the_height_band(float height, float wheel, float endHeight)
    {
        var rig = new CameraRig(new Vector3(0, height, 0), new Vector3(90, 0, 0));
        rig.Controller.CameraNear_Far(wheel, rig.Controller.scrollSpeed);
        Assert.Equal(endHeight, rig.Position.Y, Eps);
    }

    /// <summary>Pitch below the horizontal before and after one orbit step with mouseX 0 at speed 0.08.</summary>
    [Theory]
    [InlineData(45f, 10f, 44.2f)]
    [InlineData(45f, -10f, 45.8f)]
    [InlineData(81f, -10f, 81f)] // at the lower edge of the band: no further down
    [InlineData(81f, 10f, 80.2f)]
    [InlineData(9f, 10f, 9f)] // at the upper edge: no further up
    [InlineData(9f, -10f, 9.8f)]
    [InlineData(45f, 125f, 45f)] // mouseY × speed of 10 or more turns about the vertical only
    [InlineData(79f, -200f, 79f)] // and so does -10 or less: a step of 16 down would pass the vertical
    [InlineData(79f, -120f, 88.6f)] // a step below the margin may leave the band, never passing the vertical
    public void Orbit_pitch_stays_within_the_band(float pitch, float mouseY, float endPitch)
    {
        var rig = new CameraRig(PositionLookingAtOrigin(pitch, 0, 20), new Vector3(pitch, 0, 0));
        rig.Controller.CameraRotate(0, mouseY, 0.08f);
        Assert.Equal(endPitch, rig.Camera.Transform.EulerAngles.X, 0.01f);
        Assert.Equal(0f, rig.Camera.Transform.EulerAngles.Y, 0.01f);
        AssertLooksAt(rig, Vector3.Zero);
    }

    [Fact]
    public void Orbit_turns_about_the_ground_point_at_the_screen_centre()
    {
        var rig = new CameraRig(PositionLookingAtOrigin(45, 0, 20) + new Vector3(4, 0, 0), new Vector3(45, 0, 0));
        rig.Controller.CameraRotate(1125, 200, 0.08f); // 90 degrees about the vertical; mouseY too large for a pitch step
        Assert.Equal(new Vector3(4 - 14.1421f, 14.1421f, 0), rig.Position, new Vector3Comparer(0.01f));
        Assert.Equal(90f, rig.Camera.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(45f, rig.Camera.Transform.EulerAngles.X, 0.01f);
        AssertLooksAt(rig, new Vector3(4, 0, 0));
    }

    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(-30f, -30f)]
    public void CheckAngle_folds_angles_above_180(float value, float expected) => Assert.Equal(expected, CameraController.CheckAngle(value));

    [Fact]
    public void SetPosX_eases_from_the_controller_own_x_and_the_setters_place_the_camera()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var cam = scene.CreateObject("Camera");
        var camera = cam.AddComponent<KnightLane.Engine.Rendering.Camera>();
        var holder = new SceneObject("Controller");
        var controller = new CameraController { m_Camera = camera };
        holder.AddComponent(controller);
        scene.Attach(holder);
        scene.Tick(0.1f);

        controller.SetPosX(10); // (10 - 0) × 0.1 s × 5
        controller.SetPosX(10); // still measured from the controller, which has not moved
        Assert.Equal(10f, cam.Transform.Position.X, Eps);
        Assert.Equal(0f, holder.Transform.Position.X);

        controller.SetPos(1, 2, 3);
        controller.SetRotation(30, 60, 0);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.Equal(new Vector3(30, 60, 0), cam.Transform.EulerAngles, new Vector3Comparer(0.01f));
        Assert.Equal(Vector3.Zero, controller.m_ChildObj!.Transform.EulerAngles, new Vector3Comparer(0.01f));
        controller.MoveToTarget(holder);
        Assert.Equal(holder.Transform.Position, cam.Transform.Position);
    }

    [Fact]
    public void Billboards_take_the_map_camera_rotation_after_the_frame_updates()
    {
        var rig = new CameraRig(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        rig.Camera.SceneObject.AddComponent<MapCamera>();
        var sign = rig.Scene.CreateObject("LifeBar");
        sign.AddComponent<BillBoard>();
        rig.Controller.SetRotation(30, 120, 0); // scripts turn the camera in Update; billboards follow in the same frame
        rig.Scene.Tick(0.1f);
        Assert.Equal(new Vector3(30, 120, 0), sign.Transform.EulerAngles, new Vector3Comparer(0.01f));
    }

    private static Vector3 PositionLookingAtOrigin(float pitch, float yaw, float distance) =>
        -Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(pitch, yaw, 0)) * distance;

    private static void AssertLooksAt(CameraRig rig, Vector3 point)
    {
        Vector3 toPoint = Vector3.Normalize(point - rig.Position);
        Assert.True(Vector3.Dot(toPoint, rig.Camera.Transform.Forward) > 0.9999f, $"camera at {rig.Position} looks along {rig.Camera.Transform.Forward}");
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

        public int GetHashCode(Vector3 v) => 0;
    }
}
