using KnightLane.Engine;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Platform;

/// <summary>Notes the pointer presses and releases that reach its object, as "down Name" and "up Name".</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler
{
    public static List<string> Seen { get; } = [];

    public void OnPointerDown(PointerEvent e) => Seen.Add("down " + Name);

    public void OnPointerUp(PointerEvent e) => Seen.Add("up " + Name);
}
