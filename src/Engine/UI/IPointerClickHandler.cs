namespace KnightLane.Engine.UI;

/// <summary>Receives a press and release on its element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
