namespace Tools.AStar;

/// <summary>One grid cell of a path; path lists are shared by reference and not modified once handed over.</summary>
public class ANode
{
    public int x;
    public int y;

    public ANode(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Packs a cell into one integer: key2 in the low half, key1 shifted left by 16.</summary>
    public static int GetGUID(int key1, int key2) => key2 | (key1 << 16);

    public static int GetGUID_X(int val) => (val >> 16) & 0xFFFF;

    public static int GetGUID_Y(int val) => val & 0xFFFF;

    public override string ToString() => $"{x}_{y}";
}
