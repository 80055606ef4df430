using System.Numerics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.UI;

/// <summary>A pointer event routed to an interface element: where it is, what it pressed, what is under it now.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }

    public Vector2 PressPosition { get; init; }

    /// <summary>Movement since the previous event of the same press.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>The element (with a handler) that took the press.</summary>
    public SceneObject? Pressed { get; init; }

    /// <summary>The topmost interface element under the pointer at this event, handler or not; null over empty screen.</summary>
    public SceneObject? Current { get; init; }

    /// <summary>The camera of the canvas that took the press; null for canvases drawn straight onto the screen.</summary>
    public Camera? PressCamera { get; init; }

    /// <summary>The pointer button: 0 primary.</summary>
    public int Button { get; init; }
}
