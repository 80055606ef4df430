namespace KnightLane.Engine.UI;

/// <summary>The root of an interface tree drawn over the scene; higher sorting orders draw on top.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public bool overrideSorting;

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
}
