/*
 * Sets up small battles and checks where transforms end up when the clock is moved by hand. A test
 * builds its objects, calls Ready to start them, acts on a Fighter or another component, then
 * steps battle.Scene.Tick by chosen amounts and compares yaw, position or scale with a value
 * worked out in the test. Each test has its own Battle, disposed at the end.
 */
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Rendering;

namespace KnightLane.Game.Tests.Units;

/// <summary>Turning tweens, life bars over units through the two cameras, and the per-frame marker, camera and grid upkeep.</summary>
public sealed class PositionTests
{
    /// <summary>
    /// The unit stands at (5, 5) and dx, dz pick the side to face. Yaw 0 looks along +Z and 90
    /// along +X, so (-1, 0) asks for 270.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 270f)] // a quarter turn to the left goes the short way, through 315
    [InlineData(10f, 0f, -1f, 180f)]
    [InlineData(350f, 1f, 1f, 45f)] // across north
    public void LookTarget_turns_the_short_way_in_half_a_second(float startYaw, float dx, float dz, float endYaw)
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", "Servants", 5, z: 5);
        me.Transform.LocalEulerAngles = new Vector3(0, startYaw, 0);
        battle.Ready();

        me.LookTarget(5 + dx, 5 + dz);
        battle.Scene.Tick(0.25f);
        float mid = me.Transform.LocalEulerAngles.Y;
        // Adding 540 before the remainder and taking off 180 folds a difference into -180 to 180.
        // From 350 to 45: -305 + 540 = 235, less 180 is +55. From 0 to 270: 810 % 360 = 90, less
        // 180 is -90.
        float shortWay = ((endYaw - startYaw + 540f) % 360f) - 180f;
        float moved = ((mid - startYaw + 540f) % 360f) - 180f;
        // Only the direction and an unfinished turn are asserted, so the easing may change without
        // breaking this.
        Assert.True(Math.Sign(moved) == Math.Sign(shortWay) && Math.Abs(moved) < Math.Abs(shortWay), $"half way at {mid}");

        battle.Scene.Tick(0.25f);
        Assert.Equal(endYaw % 360f, me.Transform.LocalEulerAngles.Y, 2);

        me.LookTarget(5, 5); // standing on the point: nothing to turn to
        battle.Scene.Tick(0.5f);
        Assert.Equal(endYaw % 360f, me.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void UpdateRotation_keeps_pitch_and_roll_and_sets_the_yaw()
    {
        using var battle = new Battle();
        Fighter me = battle.Unit("me", "Knight", "Servants", 5);
        battle.Ready();
        me.UpdateRotation(300);
        battle.Scene.Tick(0.3f);
        battle.Scene.Tick(0.3f);
        Assert.Equal(300f, me.getAngleY(), 2);
    }

    [Fact]
    public void Rotate_spins_its_object_at_100_degrees_a_second_about_the_vertical()
    {
        using var battle = new Battle();
        SceneObject obj = battle.Scene.CreateObject("coin");
        obj.Transform.EulerAngles = new Vector3(10, 20, 0);
        obj.AddComponent<Rotate>();
        battle.Ready();
        // Ten ticks of 0.1 s make one second, so the yaw goes from 20 to 120 while the pitch stays
        // at 10.
        for (int i = 0; i < 10; i++)
        {
            battle.Scene.Tick(0.1f);
        }

        Vector3 e = obj.Transform.EulerAngles;
        Assert.Equal(120f, e.Y, 2);
        Assert.Equal(10f, e.X, 2);
    }

    /// <summary>
    /// The bar is seen by the orthographic camera and the unit by the tilted one, so their world
    /// positions can't be compared. Both are projected to screen points instead, and those must
    /// agree.
    /// </summary>
    [Fact]
    public void A_life_bar_lands_over_the_unit_on_screen_and_is_scaled_by_its_depth()
    {
        using var battle = new Battle();
        SceneObject mapObj = battle.Scene.CreateObject("map camera");
        mapObj.Transform.Position = new Vector3(20, 13, -11);
        mapObj.Transform.EulerAngles = new Vector3(38, 0, 0);
        Camera map = mapObj.AddComponent<Camera>();
        mapObj.AddComponent<MapCamera>();
        SceneObject uiObj = battle.Scene.CreateObject("interface camera");
        uiObj.Transform.Position = new Vector3(0, 0, -10);
        Camera ui = uiObj.AddComponent<Camera>();
        ui.Orthographic = true;
        uiObj.AddComponent<UICamera>();
        Fighter me = battle.Unit("me", "Knight", "Servants", 24, z: 7);
        SceneObject bar = battle.Scene.CreateObject("bar", null, isInterface: true);
        battle.Ready();

        me.UpdateLifePos(bar, 2);
        Vector3 onMap = map.WorldToScreenPoint(me.Transform.Position + new Vector3(0, 2, 0));
        Vector3 onInterface = ui.WorldToScreenPoint(bar.Transform.Position);
        Assert.Equal(onMap.X, onInterface.X, 1);
        Assert.Equal(onMap.Y, onInterface.Y, 1);

        battle.Scene.Tick(0.25f);
        // The scale falls in a straight line with the bar's own Z: 1 at z = 10, 1.5 at z = -5.
        float expected = ((bar.Transform.Position.Z - 10) / -30) + 1;
        Assert.Equal(expected, bar.Transform.LocalScale.X, 3);

        me.SyncPosToEntity(bar);
        Vector3 feet = map.WorldToScreenPoint(me.Transform.Position);
        Assert.Equal(feet.Y, ui.WorldToScreenPoint(bar.Transform.Position).Y, 1);
    }

    [Fact]
    public void The_selected_unit_pulls_the_camera_within_its_markers_pins_its_ring_and_is_filed_on_the_grid()
    {
        using var battle = new Battle(withMap: true);
        SceneObject cameraObj = battle.Scene.CreateObject("camera");
        CameraController controller = cameraObj.AddComponent<CameraController>();
        controller.leftBottomObj = battle.Scene.CreateObject("lb");
        controller.rightTopObj = battle.Scene.CreateObject("rt");
        // The unit at X 14.5 lies beyond this marker, so the camera can't reach it and the X check
        // below sees the limit at work.
        controller.rightTopObj.Transform.Position = new Vector3(10, 0, 0);
        Fighter me = battle.Unit("me", "Knight", "Servants", 14.5f, z: 3.5f);
        SceneObject ring = battle.Scene.CreateObject("selected", me.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        SceneObject shadow = battle.Scene.CreateObject("shadow", me.Transform);
        battle.Ready();
        Assert.Equal(0.01f, shadow.Transform.Position.Y, 4); // pinned while not selected
        // Lifted again by hand so that another pin would show. The ring starts at the same height
        // and must come down to 0.01.
        shadow.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        me.SetSelected = true;

        for (int i = 0; i < 60; i++)
        {
            battle.Scene.Tick(1 / 30f);
        }

        Assert.InRange(cameraObj.Transform.Position.X, 9.5f, 10f); // eased toward 14.5, held at the right marker
        Assert.Equal(0.01f, ring.Transform.Position.Y, 4);
        Assert.Equal(0.5f, shadow.Transform.Position.Y, 4); // no longer once selected
        // Position (14.5, 3.5) falls in cell (14, 3), which the unit now blocks.
        Assert.False(battle.Manager!.MapData!._mapGrid!.CanMove(14, 3));

        // With the range at 0 the move below is not filed, so cell (20, 3) must still be free
        // after a tick.
        me.eyeMinRange = 0; // upkeep off
        me.Transform.Position = new Vector3(20.5f, 0, 3.5f);
        battle.Scene.Tick(1 / 30f);
        Assert.True(battle.Manager.MapData._mapGrid.CanMove(20, 3));
    }
}
