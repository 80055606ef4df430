namespace KnightLane.Engine.UI;

/// <summary>A click handler written in scene data: a public method without arguments of a component on an object.</summary>
[Serializable]
public sealed class ClickBinding
{
    public SceneObject? target;

    /// <summary>The component's type name, full or short.</summary>
    public string component = "";

    public string method = "";
}
