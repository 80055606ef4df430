using KnightLane.Engine.Scripting.Surface;

[assembly: ScriptSurface(typeof(EngineScriptSurface))]

namespace KnightLane.Engine.Scripting.Surface;

/// <summary>
/// What scripts may reach of the engine and the framework: the scene API that game content needs
/// (scene objects, components, transforms, vectors, time, input, interface, tweens, audio, materials).
/// Everything else is refused.
/// </summary>
public sealed class EngineScriptSurface : IScriptSurfaceProvider
{
    public void Declare(ScriptSurfaceBuilder surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        // The battle's layout (the interface bands kept free of the world, sizes that follow the window) and its camera.
        surface.Type<Rendering.Camera>("the camera the world is drawn from")
            .Writable(nameof(Rendering.Camera.InsetTop), "pixels at the top of the screen the interface keeps; the world is clipped below them")
            .Writable(nameof(Rendering.Camera.InsetBottom), "pixels at the bottom of the screen the interface keeps; the world is clipped above them")
            .Writable(nameof(Rendering.Camera.FieldOfView), "the vertical field of view in degrees")
            .Member(nameof(Rendering.Camera.WorldToScreenXY), "a world point's screen position in pixels (bottom-left origin) as two numbers");
        surface.Type<UI.Text>("an interface text")
            .Writable(nameof(UI.Text.FontSize), "the font size in pixels")
            .Member(nameof(UI.Text.PreferredWidth), "the width in pixels the text takes at its font size");
        surface.Type<RectTransform>("an interface element's rectangle")
            .Writable(nameof(RectTransform.AnchoredPosition), "the pivot's place from the anchor, in pixels")
            .Writable(nameof(RectTransform.SizeDelta), "the size in pixels");
        surface.Type<UI.Image>("an interface image").Writable(nameof(UI.Image.FillAmount), "the share of the image drawn, 0 to 1, from the left");
        surface.Type<Input.InputState>("the pointer and keys of this frame").Member(nameof(Input.InputState.GetMouseButtonDown), "whether a pointer button went down this frame");
    }
}
