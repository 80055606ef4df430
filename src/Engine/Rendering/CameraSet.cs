namespace KnightLane.Engine.Rendering;

/// <summary>A scene's enabled cameras, in the order they were enabled: cameras join when enabled and leave when disabled.</summary>
public sealed class CameraSet : ISceneSystem
{
    private readonly List<Camera> live = [];

    /// <summary>The first enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? Main
    {
        get
        {
            foreach (var c in live)
            {
                if (c.SceneObject.CompareTag("MainCamera"))
                {
                    return c;
                }
            }
            return live.Count > 0 ? live[0] : null;
        }
    }

    public IReadOnlyList<Camera> Live => live;

    internal void Join(Camera camera) => live.Add(camera);

    internal void Leave(Camera camera) => live.Remove(camera);
}
