/*
 * Loads a scene from JSON and clicks a button in it, to show that the data alone wires up a
 * working ButtonSprite. ScriptScene supplies the panel script, SceneLoader adds the objects, and
 * simulated mouse input then travels through the scene to the script's click handler. Lua globals
 * read through scriptEnv show the outcome.
 */
using System.Text;
using Base;
using KnightLane.Engine.Serialization;
using KnightLane.Engine.Content;
using KnightLane.Game.Tests.Script;

namespace KnightLane.Game.Tests.Platform;

public sealed class ButtonSpriteSceneDataTests
{
    /// <summary>
    /// The parent is referenced by its object name, "panel". The button component has its own name,
    /// "start", separate from the object's "Start"; the script receives the object and so records
    /// the latter.
    /// </summary>
    private const string SceneJson = """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera",
              "components": [ { "type": "KnightLane.Engine.Rendering.Camera" } ] },
            { "name": "panel",
              "components": [ { "type": "Base.LuaBehaviour", "luaScript": "warresource/panel.lua" } ] },
            { "name": "Start", "position": [ 0, 0, 5 ],
              "components": [
                { "type": "KnightLane.Engine.Physics.BoxCollider" },
                { "type": "KnightLane.Engine.Rendering.SpriteRenderer", "color": "#ffffff" },
                { "type": "ButtonSprite", "parentObj": { "ref": "panel" }, "name": "start", "btnType": "NORMAL" }
              ] }
          ]
        }
        """;

    [Fact]
    public void A_button_loaded_from_scene_data_clicks_the_script_of_its_parent_object()
    {
        using var s = new ScriptScene(("panel", "clicked = '' function onMouseClick(o) clicked = clicked .. o.Name .. ';' end"));
        // The loader resolves component types by name, so this registration must come before
        // LoadInto.
        TypeRegistry.AddAssembly(typeof(LuaBehaviour).Assembly);
        SceneLoader.LoadInto(s.Scene, Encoding.UTF8.GetBytes(SceneJson), ContentStore.Current, "buttons.scene");
        s.Frames(1);
        var button = s.Scene.Find("Start")!.GetComponent<ButtonSprite>()!;
        Assert.Equal(ButtonSpriteType.NORMAL, button.btnType);
        Assert.Equal("start", button.name);

        // The button stands at x = 0 and y = 0 in front of the camera, so the middle of the screen
        // hits its collider.
        s.Scene.Input.MousePosition = s.Scene.ScreenSize / 2;
        s.Scene.Input.SetMouseButton(0, true);
        // Press and release each need a frame of their own to be seen as separate changes of the
        // mouse button.
        s.Frames(1);
        s.Scene.Input.SetMouseButton(0, false);
        s.Frames(1);

        var panel = s.Scene.Find("panel")!.GetComponent<LuaBehaviour>()!;
        // The handler appends to the string, so a second click would read "Start;Start;".
        Assert.Equal("Start;", panel.scriptEnv!["clicked"]);
        Assert.Empty(s.Errors);
    }
}
