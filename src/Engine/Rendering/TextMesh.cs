namespace KnightLane.Engine.Rendering;

/// <summary>Text standing in the world at its object's position, facing the camera; the window draws it.</summary>
public sealed class TextMesh : Component
{
    public string text = "";

    /// <summary>With <see cref="characterSize"/>, the height of a line: fontSize × characterSize × 0.1 world units (times the object's scale).</summary>
    public int fontSize = 20;

    public float characterSize = 1f;

    public Color color = Color.White;
    public UI.TextAnchor anchor = UI.TextAnchor.MiddleCenter;

    public string Text { get => text; set => text = value ?? ""; }

    public Color Color { get => color; set => color = value; }
}
