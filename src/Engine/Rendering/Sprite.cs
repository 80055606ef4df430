using System.Numerics;
using KnightLane.Engine.Content;

namespace KnightLane.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot (0..1 of the rectangle).</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, float x, float y, float width, float height, Vector2 pivot)
    {
        Texture = texture;
        Rect = (x, y, width, height);
        Pivot = pivot;
        Name = texture.Name;
    }

    public Texture Texture { get; }

    public (float X, float Y, float Width, float Height) Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>A sprite covering the whole texture with its pivot at the centre.</summary>
    public static Sprite Whole(Texture texture) => new(texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f));
}
