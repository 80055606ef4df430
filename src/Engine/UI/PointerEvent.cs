using System.Numerics;

namespace KnightLane.Engine.UI;

/// <summary>A pointer event routed to an interface element: where it is and what it pressed.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }

    public Vector2 PressPosition { get; init; }

    public Vector2 Delta { get; init; }

    public SceneObject? Pressed { get; init; }
}
