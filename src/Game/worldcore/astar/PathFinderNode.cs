namespace Tools.AStar;

/// <summary>One cell of a found route with its costs and the cell it was reached from.</summary>
public struct PathFinderNode
{
    /// <summary>Total estimate.</summary>
    public int F;

    /// <summary>Cost so far.</summary>
    public int G;

    /// <summary>Always 0 in a result.</summary>
    public int H;
    public int X;
    public int Y;
    public int PX;
    public int PY;

    public override readonly string ToString() => $"({X},{Y})";
}
