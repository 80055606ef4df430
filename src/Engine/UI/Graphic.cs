using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.UI;

/// <summary>An interface element that draws in its rectangle and can receive pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public Color Color { get => color; set => color = value; }

    /// <summary>The colour in parts, for scripts that fade many elements each frame: no colour value is made.</summary>
    public void SetColor(float r, float g, float b, float a) => color = new Color(r, g, b, a);

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not an interface element");

    /// <summary>Whether a pointer at the screen point hits this element; filters may refuse hits.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint)
    {
        if (!raycastTarget || SceneObject.RectTransform is null)
        {
            return false;
        }
        foreach (var filter in SceneObject.GetComponents<IRaycastFilter>())
        {
            if (!filter.IsRaycastLocationValid(screenPoint))
            {
                return false;
            }
        }
        return SceneObject.RectTransform.Contains(screenPoint, SceneObject.Scene?.ScreenSize ?? default);
    }
}
