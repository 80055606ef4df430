namespace BrelGameEngine.GameEngine.Data;

/// <summary>The one reading of a walkability grid [X, Y]: 0 is blocked, any other value walkable; cells off the grid are not walkable.</summary>
public static class MapCells
{
    public static bool IsInside(byte[,] cells, int x, int y) =>
        (uint)x < (uint)cells.GetLength(0) && (uint)y < (uint)cells.GetLength(1);

    /// <summary>Whether (x, y) is a walkable cell of the grid; false without a grid.</summary>
    public static bool IsWalkable(byte[,]? cells, int x, int y) => cells is not null && IsInside(cells, x, y) && cells[x, y] != 0;
}
