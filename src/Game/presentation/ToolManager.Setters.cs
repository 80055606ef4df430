using KnightLane.Engine;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

public partial class ToolManager
{
    /// <summary>Field of view of the object's camera, in degrees.</summary>
    public void SetCameraFieldView(SceneObject obj, float value) => Need<Camera>(obj, nameof(Camera)).FieldOfView = value;

    /// <summary>Sorting order of the object's canvas.</summary>
    public void SetOrderInLayer(SceneObject obj, int orderValue) => Need<Canvas>(obj, nameof(Canvas)).SortingOrder = orderValue;

    /// <summary>Destroys the object's component whose type has the name <paramref name="componentName"/>.</summary>
    public void DestoryComponent(SceneObject obj, string componentName)
    {
        Component component = (obj ?? throw Missing(obj, componentName)).GetComponent(componentName) ?? throw Missing(obj, componentName);
        Scene.Destroy(component);
    }

    private static T Need<T>(SceneObject? obj, string component) where T : class =>
        (EngineObject.IsAlive(obj) ? obj!.GetComponent<T>() : null) ?? throw Missing(obj, component);

    private static T Need<T>(Transform? transform, string component) where T : class => Need<T>(transform?.SceneObject, component);
}
