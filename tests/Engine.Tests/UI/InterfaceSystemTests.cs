/*
 * Checks that mouse input on a scene's interface reaches the right element and calls the handlers
 * named in scene data. Load builds a scene from the JSON below, with a button whose onClick is
 * bound to a ClickCounter elsewhere in the tree. Click then sets the mouse state and ticks the
 * scene, and the tests read the counter to see whether the press and release counted as a click.
 */
using System.Numerics;
using System.Text;
using KnightLane.Engine.Serialization;
using KnightLane.Engine.UI;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.UI;

public sealed class InterfaceSystemTests
{
    // A canvas inside a plain object (covering the screen), a button bound in scene data, and a cover
    // panel above it that the test switches on.
    private const string SceneJson = """
        {"objects": [{"name": "Root", "children": [
          {"name": "Counter", "components": [{"type": "ClickCounter"}]},
          {"name": "UI", "ui": true, "components": [{"type": "KnightLane.Engine.UI.Canvas"}], "children": [
            {"name": "Btn", "ui": true, "rect": {"anchor": [0, 0], "pivot": [0, 0], "position": [100, 100], "size": [200, 50]},
             "components": [{"type": "KnightLane.Engine.UI.Image"},
                            {"type": "KnightLane.Engine.UI.Button", "onClick": [{"target": {"ref": "Root/Counter"}, "component": "ClickCounter", "method": "Count"}]}]},
            {"name": "Cover", "ui": true, "active": false, "rect": {"anchor": [0, 0], "pivot": [0, 0], "position": [0, 0], "size": [400, 400]},
             "components": [{"type": "KnightLane.Engine.UI.Image"}]}]}]}]}
        """;

    private static (Frame Scene, ClickCounter Counter) Load()
    {
        // The rects are in pixels from the corner at (0, 0), and this screen size leaves room
        // outside the button for the cases that miss.
        var scene = new Frame(new Threading.MainThreadQueue()) { ScreenSize = new Vector2(800, 600) };
        scene.AddSystem(new InterfaceSystem());
        var roots = SceneLoader.LoadInto(scene, Encoding.UTF8.GetBytes(SceneJson), null, "ui.scene");
        return (scene, roots[0].Transform.Find("Counter")!.SceneObject.GetComponent<ClickCounter>()!);
    }

    /// <summary>
    /// Press and release each get their own tick, because the interface reads the mouse state
    /// during a frame. Without the first tick the press would be overwritten before it was seen.
    /// </summary>
    private static void Click(Frame scene, Vector2 down, Vector2 up)
    {
        scene.Input.MousePosition = down;
        scene.Input.SetMouseButton(0, true);
        scene.Tick(1f / 30);
        scene.Input.MousePosition = up;
        scene.Input.SetMouseButton(0, false);
        scene.Tick(1f / 30);
    }

    /// <summary>
    /// The button covers x from 100 to 300 and y from 100 to 150, with y counted upwards, so (299,
    /// 149) is just inside its top-right corner.
    /// </summary>
    [Theory]
    [InlineData(150, 120, 150, 120, 1)] // press and release on the button
    [InlineData(150, 120, 600, 500, 0)] // released elsewhere: no click
    [InlineData(50, 50, 150, 120, 0)] // pressed elsewhere
    [InlineData(299, 149, 299, 149, 1)] // the top-right corner still hits
    public void Press_and_release_on_a_button_call_its_scene_data_handlers(float dx, float dy, float ux, float uy, int clicks)
    {
        var (scene, counter) = Load();
        Click(scene, new Vector2(dx, dy), new Vector2(ux, uy));
        Assert.Equal(clicks, counter.Clicks);
    }

    [Fact]
    public void An_element_drawn_later_takes_the_pointer()
    {
        var (scene, counter) = Load();
        // The cover spans 0 to 400 both ways, which takes in the whole button, and it comes after
        // the button among the canvas's children. It is inactive in the scene data, so the other
        // tests are not affected.
        scene.Find("Root")!.Transform.Find("UI/Cover")!.SceneObject.SetActive(true);
        Click(scene, new Vector2(150, 120), new Vector2(150, 120));
        Assert.Equal(0, counter.Clicks);
        // Asking for the hit directly shows that the cover took the pointer, so the count of 0
        // does not come from a click that missed everything.
        Assert.Equal("Cover", InterfaceSystem.HitTest(scene, new Vector2(150, 120))!.Name);
    }
}
