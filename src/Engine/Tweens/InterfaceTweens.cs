using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

namespace KnightLane.Engine.Tweens;

/// <summary>Tweens of interface elements (colour, alpha, slider value, typed text), linked to the element's object.</summary>
public static class InterfaceTweens
{
    /// <summary>The alpha of the element's colour (text or image), the other channels kept.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float endAlpha, float duration) =>
        Link(graphic, Of(graphic).To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, endAlpha, duration));

    public static Tweener<Color> ColorTo(this Graphic graphic, Color endValue, float duration) =>
        Link(graphic, Of(graphic).To(() => graphic.Color, c => graphic.Color = c, endValue, duration));

    public static Tweener<float> ValueTo(this Slider slider, float endValue, float duration) =>
        Link(slider, Of(slider).To(() => slider.Value, v => slider.Value = v, endValue, duration));

    /// <summary>
    /// Types <paramref name="content"/> into the text from empty, one shown character at a time; rich-text
    /// tags appear whole and are never cut. A byte string from a script that holds UTF-8 is typed by its
    /// characters, not its bytes, so a multi-byte character never shows half made.
    /// </summary>
    public static Tweener<int> TypeText(this Text text, string content, float duration)
    {
        ArgumentNullException.ThrowIfNull(content);
        content = Scripting.LuaBytes.ForDisplay(content);
        int total = RichText.VisibleLength(content);
        int shown = -1;
        var tween = Of(text).To(
            () => 0,
            n =>
            {
                if (n != shown)
                {
                    shown = n;
                    text.Content = RichText.Typed(content, n);
                }
            },
            total,
            duration,
            static (a, b, t) => a + (int)((b - a) * t));
        tween.From(0);
        return Link(text, tween);
    }

    internal static TweenSystem Of(Component component) => TweenSystem.Of(component.Scene);

    private static Tweener<T> Link<T>(Component component, Tweener<T> tween)
    {
        tween.SetLink(component.SceneObject);
        return tween;
    }
}
