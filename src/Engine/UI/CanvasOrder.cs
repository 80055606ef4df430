namespace KnightLane.Engine.UI;

/// <summary>
/// Works out <see cref="CanvasList"/>'s canvas and drawing orders in lists it keeps, so that a caller that asks
/// every frame (the window's interface drawing) makes no garbage once they have grown.
/// </summary>
public sealed class CanvasOrder
{
    private static readonly Comparison<(Canvas Canvas, int Index)> BySortingOrder =
        (a, b) => a.Canvas.sortingOrder != b.Canvas.sortingOrder ? a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder) : a.Index.CompareTo(b.Index);

    private readonly List<(Canvas Canvas, int Index)> tops = [];
    private readonly List<(Canvas Canvas, int Index)> layers = [];
    private readonly List<Graphic> graphics = [];

    /// <summary>The top canvases (those not inside another canvas), lowest sorting order first, equal orders in creation order; valid until the next call.</summary>
    public IReadOnlyList<(Canvas Canvas, int Index)> Tops(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        tops.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<Canvas>() is not { Enabled: true } canvas)
            {
                continue;
            }
            if (o.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null)
            {
                tops.Add((canvas, tops.Count));
            }
        }
        tops.Sort(BySortingOrder);
        return tops;
    }

    /// <summary>Every enabled element of every active canvas in drawing order (see <see cref="CanvasList.DrawOrder"/>); valid until the next call.</summary>
    public IReadOnlyList<Graphic> Graphics(Scene scene)
    {
        layers.Clear();
        graphics.Clear();
        var top = Tops(scene);
        for (int i = 0; i < top.Count; i++)
        {
            CollectLayers(top[i].Canvas.SceneObject.Transform);
        }
        layers.Sort(BySortingOrder);
        for (int i = 0; i < layers.Count; i++)
        {
            CollectGraphics(layers[i].Canvas.SceneObject.Transform, layers[i].Canvas);
        }
        return graphics;
    }

    private void CollectLayers(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c && c.IsLayer)
        {
            layers.Add((c, layers.Count));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectLayers(children[i]);
        }
    }

    private void CollectGraphics(Transform t, Canvas layer)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c && c != layer && c.IsLayer)
        {
            return; // a nested layer draws in its own place
        }
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true } g)
            {
                graphics.Add(g);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectGraphics(children[i], layer);
        }
    }
}
