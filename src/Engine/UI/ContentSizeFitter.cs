using System.Numerics;

namespace KnightLane.Engine.UI;

/// <summary>Sizes its rectangle to the preferred size of the text on the same object, on the axes asked for, after every frame's updates.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit;
    public FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }

    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    /// <summary>Applies the fit at once (it is also applied after each frame's updates).</summary>
    public void SetLayout()
    {
        if (SceneObject.RectTransform is not { } rect || GetComponent<Text>() is not { } text)
        {
            return;
        }
        var size = rect.SizeDelta;
        rect.SizeDelta = new Vector2(
            horizontalFit == FitMode.PreferredSize ? text.PreferredWidth : size.X,
            verticalFit == FitMode.PreferredSize ? text.PreferredHeight : size.Y);
    }

    protected override void LateUpdate() => SetLayout();
}
