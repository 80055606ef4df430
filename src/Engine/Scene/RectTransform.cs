using System.Numerics;

namespace KnightLane.Engine;

/// <summary>
/// The transform of an interface element: a rectangle anchored inside its parent's rectangle (or the
/// screen). Screen pixels run from the bottom-left corner, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner)
    {
    }

    /// <summary>Anchor point in the parent rectangle, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of this rectangle placed on the anchor, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor, in pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size of the rectangle in pixels.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 30);

    /// <summary>The rectangle on screen: bottom-left corner and size, in pixels, y up.</summary>
    public (Vector2 Min, Vector2 Size) GetScreenRect(Vector2 screenSize)
    {
        if (Parent is null && SceneObject.GetComponent<UI.Canvas>() is not null)
        {
            return (Vector2.Zero, screenSize); // a root canvas covers the screen
        }
        var (parentMin, parentSize) = Parent is RectTransform p ? p.GetScreenRect(screenSize) : (Vector2.Zero, screenSize);
        Vector2 anchorPoint = parentMin + parentSize * Anchor;
        Vector2 pivotPoint = anchorPoint + AnchoredPosition;
        return (pivotPoint - SizeDelta * Pivot, SizeDelta);
    }

    public bool Contains(Vector2 screenPoint, Vector2 screenSize)
    {
        var (min, size) = GetScreenRect(screenSize);
        return screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X <= min.X + size.X && screenPoint.Y <= min.Y + size.Y;
    }
}
