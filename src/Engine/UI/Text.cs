namespace KnightLane.Engine.UI;

/// <summary>A line or block of interface text; the backend measures and draws it.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 20;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Whether &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; tags are read as markup (see <see cref="RichText"/>).</summary>
    public bool supportRichText = true;

    /// <summary>Measures a text at a font size in pixels: the current scene's measure (<see cref="Services.SceneServices.MeasureText"/>).</summary>
    public static Func<string, int, System.Numerics.Vector2> Measure
    {
        get => Services.SceneServices.OfCurrentScene().MeasureText;
        set => Services.SceneServices.OfCurrentScene().MeasureText = value;
    }

    public string Content { get => text; set => text = value ?? ""; }

    public int FontSize { get => fontSize; set => fontSize = value; }

    public bool SupportRichText { get => supportRichText; set => supportRichText = value; }

    /// <summary>The width the text needs at its font size on one line (markup not counted, tag sizes honoured).</summary>
    public float PreferredWidth => PreferredSize.X;

    public float PreferredHeight => PreferredSize.Y;

    /// <summary>The size the text needs, measured run by run with its scene's measure (the window's font, or a fixed metric headless).</summary>
    public System.Numerics.Vector2 PreferredSize => RichText.MeasureBlock(Scripting.LuaBytes.ForDisplay(text), fontSize, supportRichText, MeasureHere);

    private Func<string, int, System.Numerics.Vector2> MeasureHere => SceneObject?.Scene?.Services.MeasureText ?? Measure;
}
