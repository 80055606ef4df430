/*
 * Checks pointer events, canvas order, projection onto a rectangle's plane and the slider on small
 * scenes built in code. The helpers create a scene, place canvases and elements in it, and play
 * the mouse one frame at a time. Tests of events add an InterfaceSystem first and read the outcome
 * from a PointerRecorder on the element, while hit testing and draw order are asked for directly.
 * Positions are in units of the fixed 800 by 600 screen.
 */
using System.Numerics;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    private static Frame NewScene() => new(new Threading.MainThreadQueue()) { ScreenSize = new Vector2(800, 600) };

    /// <summary>
    /// Zero anchor and pivot make a position the offset from the parent's zero corner. A knob at 50
    /// in a pad at 100 therefore covers 150 to 190 on the screen when it is 40 wide.
    /// </summary>
    private static SceneObject Element(Frame scene, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent, isInterface: true);
        var rect = o.RectTransform!;
        rect.Anchor = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        o.AddComponent<Image>();
        return o;
    }

    private static SceneObject CanvasObject(Frame scene, string name, int order, Transform? parent = null, bool overrideSorting = false)
    {
        var o = scene.CreateObject(name, parent, isInterface: true);
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        canvas.overrideSorting = overrideSorting;
        return o;
    }

    /// <summary>
    /// Mouse state is written before the tick, so one call is one frame. Press, hold and release
    /// come from the change of the held flag between calls.
    /// </summary>
    private static void Pointer(Frame scene, Vector2 at, bool held)
    {
        scene.Input.MousePosition = at;
        scene.Input.SetMouseButton(0, held);
        scene.Tick(1f / 30);
    }

    [Fact]
    public void A_drag_reaches_the_handler_up_the_tree_with_the_element_under_the_pointer_and_the_press_camera()
    {
        var scene = NewScene();
        scene.AddSystem(new InterfaceSystem());
        var camera = scene.CreateObject("UICam").AddComponent<Camera>();
        var canvas = CanvasObject(scene, "Canvas", 0);
        canvas.GetComponent<Canvas>()!.worldCamera = camera;
        var pad = Element(scene, "Pad", canvas.Transform, new Vector2(100, 100), new Vector2(200, 200));
        var recorder = pad.AddComponent<PointerRecorder>();
        Element(scene, "Knob", pad.Transform, new Vector2(50, 50), new Vector2(40, 40));
        scene.Tick(1f / 30);

        Pointer(scene, new Vector2(170, 170), true); // on the knob, inside the pad
        Pointer(scene, new Vector2(172, 171), true); // within the drag threshold: no drag yet
        // This one frame yields both "begin" and "drag". The point lies exactly on the knob's far
        // corner (150 + 40), and the expected lines still count it as the knob.
        Pointer(scene, new Vector2(190, 190), true);
        Pointer(scene, new Vector2(250, 250), true); // off the knob, still on the pad
        Pointer(scene, new Vector2(500, 500), true); // off every element
        Pointer(scene, new Vector2(500, 500), false);

        // Six frames give seven lines: the second frame adds none, while the third and the last
        // add two each. The recorder sits on the pad, yet the lines name the element under the
        // pointer, and the press camera stays even where no element is left. The release is told
        // before the end of the drag.
        Assert.Equal(
            ["down Knob UICam", "begin Knob UICam", "drag Knob UICam", "drag Pad UICam", "drag - UICam", "up - UICam", "end - UICam"],
            recorder.Seen);
    }

    [Fact]
    public void A_press_on_a_screen_canvas_has_no_camera_and_a_press_beside_every_element_reaches_nobody()
    {
        var scene = NewScene();
        scene.AddSystem(new InterfaceSystem());
        var canvas = CanvasObject(scene, "Canvas", 0);
        var pad = Element(scene, "Pad", canvas.Transform, new Vector2(0, 0), new Vector2(100, 100));
        var recorder = pad.AddComponent<PointerRecorder>();
        Pointer(scene, new Vector2(300, 300), true);
        Pointer(scene, new Vector2(300, 300), false);
        Assert.Empty(recorder.Seen);
        // The pad covers 0 to 100, so this press hits it where the one at 300 missed. The canvas
        // was given no camera, hence the "-", and without movement no drag lines appear.
        Pointer(scene, new Vector2(50, 50), true);
        Pointer(scene, new Vector2(50, 50), false);
        Assert.Equal(["down Pad -", "up Pad -"], recorder.Seen);
    }

    [Theory]
    [InlineData(5, true, "Inner")] // the nested canvas is a layer of its own above order 2
    [InlineData(5, false, "Over")] // without its own sorting it draws with its parent at order 0
    [InlineData(-1, true, "Over")]
    [InlineData(2, true, "Over")] // equal orders: the layer met later in the tree (Front) draws later
    public void Nested_canvases_with_their_own_sorting_are_hit_in_their_own_place(int innerOrder, bool overrideSorting, string expected)
    {
        var scene = NewScene();
        scene.AddSystem(new InterfaceSystem());
        var back = CanvasObject(scene, "Back", 0);
        var nested = CanvasObject(scene, "Nested", innerOrder, back.Transform, overrideSorting);
        var nestedRect = nested.RectTransform!;
        // The nested canvas gets the same zero corner and the full screen size, so that Inner
        // covers the same area as Over and only the sorting decides between them.
        nestedRect.Anchor = nestedRect.Pivot = Vector2.Zero;
        nestedRect.SizeDelta = scene.ScreenSize;
        Element(scene, "Inner", nested.Transform, new Vector2(0, 0), new Vector2(100, 100));
        var front = CanvasObject(scene, "Front", 2);
        Element(scene, "Over", front.Transform, new Vector2(0, 0), new Vector2(100, 100));
        // Made last but sorted at 1, below Front's 2, so creation order and sorting order differ.
        // Its element lies away from the tested point.
        var later = CanvasObject(scene, "Later", 1);
        Element(scene, "Aside", later.Transform, new Vector2(400, 400), new Vector2(10, 10));
        Assert.Equal(expected, InterfaceSystem.HitTest(scene, new Vector2(50, 50))?.Name);
        // Hit testing and drawing have to agree: the element hit must be the one of the two that
        // is drawn last.
        var drawn = CanvasList.DrawOrder(scene).Select(g => g.Name).ToList();
        Assert.Equal(expected, drawn.Last(n => n is "Inner" or "Over"));
    }

    [Fact]
    public void Screen_points_project_onto_a_rectangle_plane()
    {
        var scene = NewScene();
        var rect = scene.CreateObject("Plane", isInterface: true).RectTransform!;
        // Without a camera the screen point is taken as the world point itself, here on the plane
        // at depth 0.
        Assert.True(rect.ScreenPointToWorldPoint(new Vector2(12, 34), null, out var flat));
        Assert.Equal(new Vector3(12, 34, 0), flat);

        var camera = scene.CreateObject("Cam").AddComponent<Camera>(); // at the origin looking along +z
        rect.Position = new Vector3(0, 0, 10);
        Assert.True(rect.ScreenPointToWorldPoint(scene.ScreenSize / 2, camera, out var centre));
        Assert.Equal(0, Vector3.Distance(new Vector3(0, 0, 10), centre), 4);
        // The middle of the right screen edge. The ray runs at a slant, but the plane stands at
        // depth 10, so Z stays 10 while X grows.
        Assert.True(rect.ScreenPointToWorldPoint(new Vector2(800, 300), camera, out var edge));
        Assert.Equal(10, edge.Z, 4);
        Assert.True(edge.X > 0); // screen right is the camera's right

        rect.Rotation = EulerMath.FromEuler(0, 90, 0); // the plane now contains the view axis
        // A ray that runs within the plane has no single meeting point, so the call reports
        // failure.
        Assert.False(rect.ScreenPointToWorldPoint(scene.ScreenSize / 2, camera, out _));
        rect.Rotation = Quaternion.Identity;
        rect.Position = new Vector3(0, 0, -10); // behind the camera
        Assert.False(rect.ScreenPointToWorldPoint(scene.ScreenSize / 2, camera, out _));
    }

    /// <summary>
    /// The bar starts at 100 and is 200 wide, so the handle stands at 100 + fill * 200. In the
    /// second row 7.6 rounds to 8, which is 0.8 of the range and puts the handle at 260; in the
    /// third, 3 is cut to 1 and the handle stops at 300.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f, 150f)]
    [InlineData(0f, 10f, true, 7.6f, 0.8f, 260f)] // whole numbers round
    [InlineData(0f, 1f, false, 3f, 1f, 300f)] // held within the bounds
    public void A_slider_shows_its_value_in_its_fill_and_handle(float min, float max, bool whole, float set, float fill, float handleX)
    {
        var scene = NewScene();
        var canvas = CanvasObject(scene, "Canvas", 0);
        var bar = Element(scene, "Bar", canvas.Transform, new Vector2(100, 100), new Vector2(200, 20));
        var fillObj = Element(scene, "Fill", bar.Transform, Vector2.Zero, new Vector2(200, 20));
        var handle = Element(scene, "Handle", bar.Transform, Vector2.Zero, new Vector2(10, 20));
        var slider = bar.AddComponent<Slider>();
        (slider.minValue, slider.maxValue, slider.wholeNumbers, slider.fillRect, slider.handleRect) = (min, max, whole, fillObj, handle);
        var changes = new List<float>();
        // Subscribed after the bounds and parts are set, so the list holds just what the
        // assignment of Value reports.
        slider.ValueChanged += changes.Add;
        slider.Value = set;
        scene.Tick(1f / 30);
        Assert.Equal(fill, fillObj.GetComponent<Image>()!.FillAmount, 4);
        Assert.Equal(handleX, handle.RectTransform!.ScreenPosition.X, 3);
        // One report is expected, carrying the value the slider reads back after rounding and
        // limiting, not the raw number assigned.
        Assert.Equal([slider.Value], changes);
    }
}
