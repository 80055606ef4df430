namespace KnightLane.Engine.UI;

/// <summary>Receives the start, moves and end of a drag that began on its element.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}
