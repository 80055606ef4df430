namespace KnightLane.Engine.UI;

/// <summary>The canvases of a scene in drawing order, and the interface elements in the order they are drawn.</summary>
public static class CanvasList
{
    /// <summary>The top canvases (those not inside another canvas), lowest sorting order first.</summary>
    public static List<Canvas> TopCanvases(Scene scene) => [.. new CanvasOrder().Tops(scene).Select(t => t.Canvas)]; // stable: equal orders keep creation order

    /// <summary>
    /// Every enabled element of every active canvas in drawing order (what is drawn later is on top):
    /// layers (top canvases and nested canvases that override the sorting) by sorting order, equal
    /// orders in tree order; within a layer, tree order, leaving out the nested layers.
    /// </summary>
    public static List<Graphic> DrawOrder(Scene scene) => [.. new CanvasOrder().Graphics(scene)];
}
