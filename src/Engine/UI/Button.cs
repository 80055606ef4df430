namespace KnightLane.Engine.UI;

/// <summary>A clickable interface element: a press and release on it calls the click handlers in order.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool interactable = true;

    private readonly List<Action> onClick = [];

    public IReadOnlyList<Action> ClickHandlers => onClick;

    public void AddClickHandler(Action handler) => onClick.Add(handler);

    public void RemoveAllClickHandlers() => onClick.Clear();

    /// <summary>Calls the handlers as a click would.</summary>
    public void Click()
    {
        if (!interactable)
        {
            return;
        }
        foreach (var h in onClick.ToArray())
        {
            h();
        }
    }

    public void OnPointerClick(PointerEvent e) => Click();
}
