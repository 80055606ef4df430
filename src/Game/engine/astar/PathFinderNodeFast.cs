namespace Tools.AStar;

/// <summary>The work-matrix entry of one cell during a search.</summary>
public struct PathFinderNodeFast
{
    public int F;
    public int G;
    public ushort PX;
    public ushort PY;

    /// <summary>0 untouched, otherwise the finder's open or closed value.</summary>
    public byte Status;
}
