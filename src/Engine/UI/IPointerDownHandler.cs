namespace KnightLane.Engine.UI;

/// <summary>Receives a pointer press on its element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
