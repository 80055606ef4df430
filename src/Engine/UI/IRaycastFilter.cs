namespace KnightLane.Engine.UI;

/// <summary>A component that can refuse pointer hits on its element.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint);
}
