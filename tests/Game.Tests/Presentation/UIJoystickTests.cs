/*
 * Tests the on-screen joystick, first its mapping from knob offset to direction and then a
 * complete drag. The mapping is a static function and is called without a scene. The drag test
 * builds a camera controller, a canvas, a pad and a knob, then feeds mouse states through the
 * scene's input so that InterfaceSystem delivers them to the joystick. The order of the pointer
 * steps matters, since press, move and release build on the state left by the step before.
 */
using System.Numerics;
using BrelGameEngine.Drawing;
using KnightLane.Engine;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Presentation;

public sealed class UIJoystickTests
{
    /// <summary>
    /// Angles count from straight up, positive to the right, and a sector reaches 22.5 degrees to
    /// either side of its direction. In the last row 2.4142137 becomes 2414 and 1 becomes 1000,
    /// giving about 22.502 degrees; without the truncation the angle would fall just short of 22.5
    /// and the answer would be DR_UP. Down is met from both ends of the range, near +180 and near
    /// -180.
    /// </summary>
    [Theory]
    [InlineData(0.0004f, 5f, Directions.DR_UP)] // x truncates to 0 after the × 1000
    [InlineData(5f, 8.660254f, Directions.DR_UPRIGHT)] // 30 degrees right of up
    [InlineData(-5f, 8.660254f, Directions.DR_UPLEFT)]
    [InlineData(0f, -5f, Directions.DR_DOWN)] // a = +180
    [InlineData(-0.5f, -100f, Directions.DR_DOWN)] // a just above -180
    [InlineData(0.5f, -100f, Directions.DR_DOWN)]
    [InlineData(7f, 0.2f, Directions.DR_RIGHT)]
    [InlineData(-7f, 0.2f, Directions.DR_LEFT)]
    [InlineData(3f, -3f, Directions.DR_DOWNRIGHT)]
    [InlineData(-3f, -3f, Directions.DR_DOWNLEFT)]
    [InlineData(0.0009f, 0.0009f, Directions.DR_UP)] // both truncate to 0: atan2(0, 0) is 0
    [InlineData(1f, 2.4142137f, Directions.DR_UPRIGHT)] // just past 22.5 degrees after the truncation: upper right
    public void Knob_offset_maps_to_its_eight_direction_sector(float ox, float oy, Directions expected) =>
        Assert.Equal(expected, UIJoystick.DirectionOf(ox, oy));

    [Fact]
    public void Dragging_the_knob_steers_freezes_the_camera_and_the_end_of_the_drag_resets_it()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        scene.AddSystem(new InterfaceSystem());
        var cameraHolder = new SceneObject("Camera");
        var controller = cameraHolder.AddComponent<CameraController>();
        scene.Attach(cameraHolder);

        var canvas = scene.CreateObject("Canvas", isInterface: true);
        canvas.AddComponent<Canvas>();
        var pad = new SceneObject("Joystick", isInterface: true);
        pad.Transform.SetParent(canvas.Transform, false);
        pad.RectTransform!.Anchor = Vector2.Zero;
        pad.RectTransform.AnchoredPosition = new Vector2(200, 200);
        pad.RectTransform.SizeDelta = new Vector2(200, 200);
        pad.AddComponent<Image>();
        var knob = new SceneObject("Knob", isInterface: true);
        knob.Transform.SetParent(pad.Transform, false);
        knob.RectTransform!.AnchoredPosition = new Vector2(3, 4);
        knob.RectTransform.SizeDelta = new Vector2(60, 60);
        // The knob lies over the pad and would otherwise take the pointer itself; with
        // raycastTarget off, the press goes to the pad, which carries the joystick.
        knob.AddComponent<Image>().raycastTarget = false;
        // The knob is handed over before the joystick is added and the pad enters the scene, so
        // the joystick has it from the start.
        var joystick = new UIJoystick { _draggingIcon = knob };
        pad.AddComponent(joystick);
        scene.Attach(pad);

        Assert.Same(joystick, UIJoystick.Instance);
        Assert.Equal(Directions.DR_ERROR, joystick.dir);

        // The knob rests at (3, 4) from the pad's place at (200, 200), hence 203, 204. Pressing
        // exactly there makes later offsets easy to read: a pointer at (203, 254) is (0, 50) away
        // and puts the knob at (3, 54).
        Pointer(scene, new Vector2(203, 204), true); // on the knob's rest point
        Assert.True(controller.IsFreeze);
        Pointer(scene, new Vector2(203, 254), true); // straight up
        Assert.Equal(Directions.DR_UP, joystick.dir);
        Assert.Equal(new Vector2(3, 54), knob.RectTransform.AnchoredPosition);
        Pointer(scene, new Vector2(283, 204), true); // right, past the pad's edge: the knob is not held in
        Assert.Equal(Directions.DR_RIGHT, joystick.dir);
        Assert.Equal(new Vector2(83, 4), knob.RectTransform.AnchoredPosition);

        joystick.roleDir = Directions.DR_LEFT; // always stores DR_UP
        Assert.Equal(Directions.DR_UP, joystick.roleDir);
        Assert.Equal(Directions.DR_RIGHT, joystick.dir);

        // The pointer moves and lets go in the same frame; the release must win, leaving no
        // direction and the knob at rest instead of at the new position.
        Pointer(scene, new Vector2(153, 154), false);
        Assert.Equal(Directions.DR_ERROR, joystick.dir);
        Assert.Equal(-1, (int)joystick.dir);
        Assert.Equal(new Vector2(3, 4), knob.RectTransform.AnchoredPosition);
        Assert.False(controller.IsFreeze);
    }

    /// <summary>
    /// Input is set before the tick because the frame reads the state it finds; one call is one
    /// frame.
    /// </summary>
    private static void Pointer(Scene scene, Vector2 at, bool held)
    {
        scene.Input.MousePosition = at;
        scene.Input.SetMouseButton(0, held);
        scene.Tick(0.02f);
    }
}
