namespace KnightLane.Engine.Rendering;

/// <summary>Text standing in the world at its object's position, facing the camera; the window draws it.</summary>
public sealed class TextMesh : Component
{
    public string text = "";

    /// <summary>Glyph height in pixels at <see cref="characterSize"/> 1, seen from one world unit away.</summary>
    public int fontSize = 20;

    /// <summary>World units per font pixel, scaled.</summary>
    public float characterSize = 1f;

    public Color color = Color.White;
    public UI.TextAnchor anchor = UI.TextAnchor.MiddleCenter;

    public string Text { get => text; set => text = value ?? ""; }

    public Color Color { get => color; set => color = value; }
}
