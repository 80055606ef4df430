namespace KnightLane.Engine.UI;

/// <summary>The top canvases of a scene (those not inside another canvas), in drawing order: lowest sorting order first.</summary>
public static class CanvasList
{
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
}
