using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

public partial class ToolManager
{
    /// <summary>Field of view of the object's camera, in degrees.</summary>
    public void SetCameraFieldView(SceneObject obj, float value) => Need<Camera>(obj, nameof(Camera)).FieldOfView = value;

    /// <summary>Sorting order of the object's canvas.</summary>
    public void SetOrderInLayer(SceneObject obj, int orderValue) => Need<Canvas>(obj, nameof(Canvas)).SortingOrder = orderValue;

    /// <summary>Text of the object's three-dimensional text mesh.</summary>
    public void SetTextMeshValue(SceneObject obj, string value) => Need<TextMesh>(obj, nameof(TextMesh)).Text = value;

    /// <summary>The object's sky box draws the built-in material "material/sky/" + <paramref name="skyName"/>.</summary>
    public void UpdateSkeyMat(SceneObject obj, string skyName)
    {
        var sky = Need<Skybox>(obj, nameof(Skybox));
        sky.Material = AssetManager.StaticLoadMat("material/sky/" + skyName)
            ?? throw new InvalidOperationException($"no sky material \"material/sky/{skyName}\"");
    }

    /// <summary>Destroys the object's component whose type has the name <paramref name="componentName"/>.</summary>
    public void DestoryComponent(SceneObject obj, string componentName)
    {
        Component component = (obj ?? throw Missing(obj, componentName)).GetComponent(componentName) ?? throw Missing(obj, componentName);
        Scene.Destroy(component);
    }

    /// <summary>
    /// Places an interface object over a world object: the entity's screen point through the map camera, back to
    /// world through the interface camera, plus the offset. An interface element is also moved so that it is
    /// drawn there.
    /// </summary>
    public void SetPositionForEntity(SceneObject sourceObj, SceneObject entityObj, float offsetX, float offsetY, float offsetZ)
    {
        var source = Alive(sourceObj);
        var entity = Alive(entityObj);
        Camera map = MapCamera.Instance?.Camera ?? throw new InvalidOperationException("there is no map camera");
        Camera ui = UICamera.Instance?.Camera ?? throw new InvalidOperationException("there is no interface camera");
        Vector3 screen = map.WorldToScreenPoint(entity.Transform.Position);
        source.Transform.Position = screen;
        Vector3 world = ui.ScreenToWorldPoint(screen) + new Vector3(offsetX, offsetY, offsetZ);
        source.Transform.Position = world;
        if (source.RectTransform is { } rect)
        {
            Vector3 shown = ui.WorldToScreenPoint(world);
            var (min, size) = rect.GetScreenRect(ui.ScreenSize);
            rect.AnchoredPosition += new Vector2(shown.X, shown.Y) - (min + (size * rect.Pivot));
        }
    }

    private static T Need<T>(SceneObject? obj, string component) where T : class =>
        (EngineObject.IsAlive(obj) ? obj!.GetComponent<T>() : null) ?? throw Missing(obj, component);

    private static T Need<T>(Transform? transform, string component) where T : class => Need<T>(transform?.SceneObject, component);
}
