namespace KnightLane.Engine.UI;

/// <summary>A line or block of interface text; the backend measures and draws it.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 20;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Measures a text at a font size in pixels: the current scene's measure (<see cref="Services.SceneServices.MeasureText"/>).</summary>
    public static Func<string, int, System.Numerics.Vector2> Measure
    {
        get => Services.SceneServices.OfCurrentScene().MeasureText;
        set => Services.SceneServices.OfCurrentScene().MeasureText = value;
    }

    public string Content { get => text; set => text = value ?? ""; }

    public int FontSize { get => fontSize; set => fontSize = value; }

    private Func<string, int, System.Numerics.Vector2> MeasureHere => SceneObject?.Scene?.Services.MeasureText ?? Measure;

    public float PreferredWidth => MeasureHere(Scripting.LuaBytes.ForDisplay(text), fontSize).X;

    public float PreferredHeight => MeasureHere(Scripting.LuaBytes.ForDisplay(text), fontSize).Y;
}
