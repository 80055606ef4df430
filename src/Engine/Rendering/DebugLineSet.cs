using System.Numerics;

namespace KnightLane.Engine.Rendering;

/// <summary>A scene's lines to draw over the world for one frame (or for a duration); the backend draws and the frame loop ages them.</summary>
public sealed class DebugLineSet
{
    private readonly List<(Vector3 From, Vector3 To, Color Color, float Until)> lines = [];

    public bool Enabled { get; set; } = true;

    /// <summary>The lines to draw this frame.</summary>
    public IReadOnlyList<(Vector3 From, Vector3 To, Color Color, float Until)> Current => lines;

    public void Draw(Vector3 from, Vector3 to, Color color, float until)
    {
        if (Enabled)
        {
            lines.Add((from, to, color, until));
        }
    }

    /// <summary>Drops lines whose time is over.</summary>
    public void Age(float now)
    {
        // A loop, not RemoveAll with a lambda: the closure over now would allocate every frame.
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            if (!(lines[i].Until <= now))
            {
                lines[kept++] = lines[i];
            }
        }
        lines.RemoveRange(kept, lines.Count - kept);
    }
}
