/*
 * Turns each pointer callback into one line of text, so that a test can compare a whole gesture,
 * in order, with a list of strings; a missing element or camera is written as "-".
 */
using KnightLane.Engine.UI;

namespace KnightLane.Engine.Tests.UI;

/// <summary>Writes every pointer and drag event it gets as "kind current-element camera-name".</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    [NonSerialized]
    public List<string> Seen = [];

    public void OnPointerDown(PointerEvent e) => Note("down", e);

    public void OnPointerUp(PointerEvent e) => Note("up", e);

    public void OnBeginDrag(PointerEvent e) => Note("begin", e);

    public void OnDrag(PointerEvent e) => Note("drag", e);

    public void OnEndDrag(PointerEvent e) => Note("end", e);

    private void Note(string kind, PointerEvent e) =>
        Seen.Add($"{kind} {e.Current?.Name ?? "-"} {e.PressCamera?.Name ?? "-"}");
}
