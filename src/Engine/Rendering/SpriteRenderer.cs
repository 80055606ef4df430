namespace KnightLane.Engine.Rendering;

/// <summary>Draws a sprite in the world at the object's transform, tinted by <see cref="color"/>; the backend draws it.</summary>
public class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.White;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public Color Color { get => color; set => color = value; }
}
