namespace KnightLane.Engine.UI;

/// <summary>The canvases of a scene in drawing order, and the interface elements in the order they are drawn.</summary>
public static class CanvasList
{
    /// <summary>The top canvases (those not inside another canvas), lowest sorting order first.</summary>
    public static List<Canvas> TopCanvases(Scene scene)
    {
        var found = new List<Canvas>();
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<Canvas>() is not { Enabled: true } canvas)
            {
                continue;
            }
            if (o.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null)
            {
                found.Add(canvas);
            }
        }
        return [.. found.OrderBy(c => c.sortingOrder)]; // stable: equal orders keep creation order
    }

    /// <summary>
    /// Every enabled element of every active canvas in drawing order (what is drawn later is on top):
    /// layers (top canvases and nested canvases that override the sorting) by sorting order, equal
    /// orders in tree order; within a layer, tree order, leaving out the nested layers.
    /// </summary>
    public static List<Graphic> DrawOrder(Scene scene)
    {
        var layers = new List<(Canvas Canvas, int Index)>();
        foreach (var top in TopCanvases(scene))
        {
            CollectLayers(top.SceneObject.Transform, layers);
        }
        var ordered = layers.OrderBy(l => l.Canvas.sortingOrder).ThenBy(l => l.Index);
        var result = new List<Graphic>();
        foreach (var (canvas, _) in ordered)
        {
            CollectGraphics(canvas.SceneObject.Transform, canvas, result);
        }
        return result;
    }

    private static void CollectLayers(Transform t, List<(Canvas, int)> layers)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c && c.IsLayer)
        {
            layers.Add((c, layers.Count));
        }
        foreach (var child in t.Children)
        {
            CollectLayers(child, layers);
        }
    }

    private static void CollectGraphics(Transform t, Canvas layer, List<Graphic> into)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c && c != layer && c.IsLayer)
        {
            return; // a nested layer draws in its own place
        }
        foreach (var component in t.SceneObject.Components)
        {
            if (component is Graphic { Enabled: true } g)
            {
                into.Add(g);
            }
        }
        foreach (var child in t.Children)
        {
            CollectGraphics(child, layer, into);
        }
    }
}
