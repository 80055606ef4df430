namespace KnightLane.Engine.UI;

/// <summary>A line or block of interface text; the backend measures and draws it.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 20;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Measures a text at a font size in pixels; the window backend sets it, tests keep the estimate.</summary>
    public static Func<string, int, System.Numerics.Vector2> Measure { get; set; } =
        (s, size) => new System.Numerics.Vector2(s.Length * size * 0.55f, size);

    public string Content { get => text; set => text = value ?? ""; }

    public int FontSize { get => fontSize; set => fontSize = value; }

    public float PreferredWidth => Measure(Scripting.LuaBytes.ForDisplay(text), fontSize).X;

    public float PreferredHeight => Measure(Scripting.LuaBytes.ForDisplay(text), fontSize).Y;
}
