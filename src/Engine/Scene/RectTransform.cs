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

    /// <summary><see cref="AnchoredPosition"/> in parts, for scripts that move many elements each frame.</summary>
    public void SetAnchoredPosition(float x, float y) => AnchoredPosition = new Vector2(x, y);

    /// <summary>Size of the rectangle in pixels.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 30);

    /// <summary>The rectangle on screen: bottom-left corner and size, in pixels, y up.</summary>
    public (Vector2 Min, Vector2 Size) GetScreenRect(Vector2 screenSize)
    {
        if (Parent is not RectTransform && SceneObject.GetComponent<UI.Canvas>() is not null)
        {
            return (Vector2.Zero, screenSize); // a canvas that is not inside another interface element covers the screen
        }
        var (parentMin, parentSize) = Parent is RectTransform p ? p.GetScreenRect(screenSize) : (Vector2.Zero, screenSize);
        Vector2 anchorPoint = parentMin + parentSize * Anchor;
        Vector2 pivotPoint = anchorPoint + AnchoredPosition;
        return (pivotPoint - SizeDelta * Pivot, SizeDelta);
    }

    /// <summary>
    /// The pivot's point on screen in pixels (y up). Setting it moves <see cref="AnchoredPosition"/>
    /// so that the pivot lands there; for an element drawn straight onto the screen this is its position
    /// in the interface plane.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var (min, size) = GetScreenRect(ScreenSize);
            return min + size * Pivot;
        }
        set => AnchoredPosition += value - ScreenPosition;
    }

    /// <summary>
    /// Projects a screen point onto the plane of this rectangle. Without a camera (a canvas drawn
    /// straight onto the screen) the plane is the screen itself and the point is (x, y, 0) in pixels;
    /// with one, the camera's ray through the point meets the plane through this transform's world
    /// position facing along its forward axis. False when the ray runs parallel to the plane or meets
    /// it behind the camera.
    /// </summary>
    public bool ScreenPointToWorldPoint(Vector2 screenPoint, Rendering.Camera? camera, out Vector3 worldPoint)
    {
        if (camera is null)
        {
            worldPoint = new Vector3(screenPoint, 0);
            return true;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        Vector3 normal = Forward;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }
        float distance = Vector3.Dot(Position - ray.Origin, normal) / denom;
        if (distance < 0)
        {
            worldPoint = default;
            return false;
        }
        worldPoint = ray.Origin + ray.Direction * distance;
        return true;
    }

    private Vector2 ScreenSize => SceneObject.Scene?.ScreenSize ?? new Vector2(1280, 720);

    public bool Contains(Vector2 screenPoint, Vector2 screenSize)
    {
        var (min, size) = GetScreenRect(screenSize);
        return screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X <= min.X + size.X && screenPoint.Y <= min.Y + size.Y;
    }
}
