namespace KnightLane.Engine.Desktop;

/// <summary>What one frame drew: the world's primitives (meshes, sparks, lines, sprites) with the vertices they sent, and the interface's rectangles and text runs.</summary>
internal sealed class DrawCounts
{
    public int Primitives { get; private set; }

    public int Vertices { get; private set; }

    public int Interface { get; private set; }

    /// <summary>The last finished frame's figures, for the frame-time overlay.</summary>
    public (int Primitives, int Vertices, int Interface) Last { get; private set; }

    public void Add(int vertices)
    {
        Primitives++;
        Vertices += vertices;
    }

    public void AddInterface() => Interface++;

    public void FrameEnded()
    {
        Last = (Primitives, Vertices, Interface);
        (Primitives, Vertices, Interface) = (0, 0, 0);
    }
}
