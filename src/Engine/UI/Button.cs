namespace KnightLane.Engine.UI;

/// <summary>A clickable interface element: a press and release on it calls the click handlers in order.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool interactable = true;

    /// <summary>Handlers from the scene data, added before any added in code.</summary>
    public ClickBinding[] onClick = [];

    [NonSerialized]
    private readonly List<Action> handlers = [];

    public IReadOnlyList<Action> ClickHandlers => handlers;

    public void AddClickHandler(Action handler) => handlers.Add(handler);

    public void RemoveAllClickHandlers() => handlers.Clear();

    /// <summary>Calls the handlers as a click would.</summary>
    public void Click()
    {
        if (!interactable)
        {
            return;
        }
        foreach (var h in handlers.ToArray())
        {
            h();
        }
    }

    public void OnPointerClick(PointerEvent e) => Click();

    protected override void Awake()
    {
        foreach (var binding in onClick)
        {
            var target = binding.target?.GetComponent(binding.component)
                ?? throw new InvalidOperationException($"button '{Name}': no component '{binding.component}' on '{binding.target?.Name}'");
            var method = target.GetType().GetMethod(binding.method, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"button '{Name}': {target.GetType().Name} has no public method '{binding.method}()'");
            handlers.Add(() => method.Invoke(target, null));
        }
    }
}
