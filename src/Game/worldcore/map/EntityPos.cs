namespace BrelGameEngine.GameEngine.Data;

/// <summary>A position pair kept for the scripts.</summary>
public class EntityPos
{
    public int pos_x;
    public int pos_y;
}
