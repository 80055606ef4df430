using System.Numerics;

namespace KnightLane.Engine.Rendering;

/// <summary>Lines to draw over the scene for one frame (or for a duration); the backend draws and the frame loop ages them.</summary>
public static class DebugLines
{
    private static readonly List<(Vector3 From, Vector3 To, Color Color, float Until)> Lines = [];

    public static bool Enabled { get; set; } = true;

    public static void Draw(Vector3 from, Vector3 to, Color color, float duration = 0)
    {
        if (Enabled)
        {
            Lines.Add((from, to, color, (Scene.Current?.Time.Time ?? 0) + duration));
        }
    }

    /// <summary>The lines to draw this frame.</summary>
    public static IReadOnlyList<(Vector3 From, Vector3 To, Color Color, float Until)> Current => Lines;

    /// <summary>Drops lines whose time is over; the backend calls this after drawing a frame.</summary>
    public static void Age(float now)
    {
        // A loop, not RemoveAll with a lambda: the closure over now would allocate every frame.
        int kept = 0;
        for (int i = 0; i < Lines.Count; i++)
        {
            if (!(Lines[i].Until <= now))
            {
                Lines[kept++] = Lines[i];
            }
        }
        Lines.RemoveRange(kept, Lines.Count - kept);
    }
}
