using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.UI;

/// <summary>
/// The root of an interface tree drawn over the scene; higher sorting orders draw on top. A canvas
/// inside another draws with its parent unless it overrides the sorting, in which case it is a layer
/// of its own placed by its own order.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public bool overrideSorting;

    /// <summary>The camera pointer events on this canvas report; none for a canvas drawn straight onto the screen.</summary>
    public Camera? worldCamera;

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    public bool OverrideSorting { get => overrideSorting; set => overrideSorting = value; }

    public Camera? WorldCamera { get => worldCamera; set => worldCamera = value; }

    /// <summary>Whether this canvas is a drawing layer of its own: a top canvas, or a nested one that overrides the sorting.</summary>
    public bool IsLayer => overrideSorting || SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The layer this canvas draws in: itself when it is a layer, else the nearest layer above it.</summary>
    public Canvas Layer
    {
        get
        {
            for (var t = SceneObject.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c && c.IsLayer)
                {
                    return c;
                }
            }
            return this;
        }
    }
}
