using KnightLane.Engine;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

/// <summary>Puts an interface object (through its own canvas sorting) or a model (through its renderers) into a sorting order.</summary>
public class UIDepth : Component
{
    public int order;

    /// <summary>True: the object is interface and gets a canvas of its own; false: its renderers, inactive ones included, are sorted.</summary>
    public bool isUI = true;

    private bool applied;

    /// <summary>Applies <see cref="order"/> now.</summary>
    public void SetDepth()
    {
        if (isUI)
        {
            var canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
            return;
        }

        foreach (Renderer renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.SortingOrder = order;
        }
    }

    protected override void OnEnable()
    {
        if (!applied)
        {
            applied = true;
            SetDepth();
        }
    }
}
