using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.UI;

/// <summary>
/// Shrinks a text's font so that the text fits the size its rectangle had when the component was made, and
/// returns it to its start size for a text that fits at that size.
/// </summary>
public class FontBestFit : Component
{
    public bool ignoreWidth;

    public bool ignoreHeight = true;

    private Text? originText;
    private Vector2 maxFontRect;
    private int originFontSize;

    /// <summary>The text shown; setting it fits the font.</summary>
    public string text
    {
        get
        {
            if (originText is null)
            {
                Init();
            }

            return originText!.text;
        }
        set => SetText(value);
    }

    internal Vector2 MaxFontRect => maxFontRect;

    internal int OriginFontSize => originFontSize;

    /// <summary>Makes sure a content-size fitter sizes the rectangle to the text, and takes the start font size and rectangle size.</summary>
    public void Init()
    {
        originText = GetComponent<Text>() ?? throw new InvalidOperationException($"'{Name}' has no Text component");
        var fitter = GetComponent<ContentSizeFitter>() ?? SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        originFontSize = originText.FontSize;
        maxFontRect = originText.RectTransform.SizeDelta;
    }

    /// <summary>
    /// Shows <paramref name="str"/> at the start font size, or at the largest whole size that fits the start width
    /// (and height, unless it is ignored).
    /// </summary>
    /// <remarks>
    /// The fit is measured from the start size: measured from a size an earlier, longer text had shrunk to, a
    /// text that fits there but not at the start size would be reset to the start size and overflow.
    /// </remarks>
    public void SetText(string str)
    {
        if (originText is null)
        {
            Init();
        }

        var label = originText!;
        label.text = str ?? "";
        label.FontSize = originFontSize;
        if (!ignoreWidth && label.PreferredWidth > maxFontRect.X)
        {
            label.FontSize = (int)MathF.Floor(maxFontRect.X * label.FontSize / label.PreferredWidth);
        }

        if (!ignoreHeight && label.PreferredHeight > maxFontRect.Y)
        {
            label.FontSize = (int)MathF.Floor(maxFontRect.Y * label.FontSize / label.PreferredHeight);
        }
    }

    protected override void Awake()
    {
        if (GetComponent<Text>() is not null)
        {
            Init(); // otherwise the first use does it, once the text is there
        }
    }
}
