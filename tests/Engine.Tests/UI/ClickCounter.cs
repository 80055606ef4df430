namespace KnightLane.Engine.Tests.UI;

/// <summary>A component with a method a button can be bound to in scene data.</summary>
public sealed class ClickCounter : Component
{
    public int Clicks { get; private set; }

    public void Count() => Clicks++;
}
