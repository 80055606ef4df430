using System.Numerics;
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;
using KnightLane.Game.Tests.Script;

namespace KnightLane.Game.Tests.Platform;

/// <summary>
/// A script scene with a main camera at the origin looking along +z, a sprite button five units in
/// front of it at the centre of the screen, and a parent object whose script collects the clicks.
/// </summary>
public sealed class PointerScene : IDisposable
{
    public static readonly Sprite Idle = Sprite.Whole(new Texture("idle", [], 8, 8));
    public static readonly Sprite Clicked = Sprite.Whole(new Texture("clicked", [], 8, 8));

    public PointerScene(ButtonSpriteType type, bool withParentScript = true)
    {
        Script = new ScriptScene();
        var camera = Scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();

        Parent = withParentScript
            ? Script.Add<LuaBehaviour>("panel", "clicked = '' function onMouseClick(o) clicked = clicked .. o.Name .. ';' end").SceneObject
            : Scene.CreateObject("panel");

        var button = new SceneObject("Button");
        button.Transform.Position = new Vector3(0, 0, 5);
        button.AddComponent<BoxCollider>();
        Renderer = button.AddComponent<SpriteRenderer>();
        Renderer.sprite = Idle;
        Button = button.AddComponent<ButtonSprite>();
        Button.btnType = type;
        Button.clickedSprite = Clicked;
        Button.parentObj = Parent;
        Scene.Attach(button);
        Scene.Tick(0.02f); // starts the components and brings in the world pointer routing
    }

    public ScriptScene Script { get; }

    public Scene Scene => Script.Scene;

    public SceneObject Parent { get; }

    public ButtonSprite Button { get; }

    public SpriteRenderer Renderer { get; }

    public Vector2 Centre => Scene.ScreenSize / 2;

    /// <summary>What the parent's script has received, one "name;" per click.</summary>
    public string Clicks => (string)Parent.GetComponent<LuaBehaviour>()!.scriptEnv!["clicked"]!;

    /// <summary>A full-screen interface element over everything, as a canvas with one image.</summary>
    public Image AddOverlay()
    {
        var canvas = Scene.CreateObject("Canvas", isInterface: true);
        canvas.AddComponent<Canvas>();
        var image = Scene.CreateObject("Overlay", canvas.Transform, isInterface: true);
        image.RectTransform!.SizeDelta = Scene.ScreenSize;
        return image.AddComponent<Image>();
    }

    public void Press(Vector2 at)
    {
        Scene.Input.MousePosition = at;
        Scene.Input.SetMouseButton(0, true);
        Scene.Tick(0.02f);
    }

    public void Release(Vector2 at)
    {
        Scene.Input.MousePosition = at;
        Scene.Input.SetMouseButton(0, false);
        Scene.Tick(0.02f);
    }

    public void Dispose() => Script.Dispose();
}
