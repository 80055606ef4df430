using System.Globalization;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// What one frame drew, by kind of primitive, with the vertices the world's primitives sent; kept for the
/// frame-time overlay and summed over the run for the closing log line, whose figures the drawing yardstick
/// (<see cref="PrimitiveYardstick"/>) draws again to compare.
/// </summary>
public sealed class DrawCounts
{
    /// <summary>The kinds counted, in the order of the log line.</summary>
    public static readonly string[] Kinds = ["cube", "edges", "sphere", "cylinder", "capsule", "plane", "ring", "spark", "sprite", "line", "rect", "text"];

    /// <summary>Vertices raylib sends for each kind as the window draws it (a cube's faces, its edges, the rounded meshes' rings and slices).</summary>
    internal static readonly int[] VerticesOf = [36, 24, WorldDrawer.SphereRings * WorldDrawer.SphereSlices * 6, 16 * 12, (WorldDrawer.CapsuleSlices * WorldDrawer.CapsuleRings * 2 * 6) + (WorldDrawer.CapsuleSlices * 6), 6, 24 * 8 * 4, 36, 6, 2, 6, 0];

    private readonly int[] frame = new int[Kinds.Length];
    private readonly long[] total = new long[Kinds.Length];
    private long frames;

    public const int Cube = 0;
    public const int Edges = 1;
    public const int Sphere = 2;
    public const int Cylinder = 3;
    public const int Capsule = 4;
    public const int Plane = 5;
    public const int Ring = 6;
    public const int Spark = 7;
    public const int Sprite = 8;
    public const int Line = 9;
    public const int Rect = 10;
    public const int Text = 11;

    /// <summary>The last finished frame's figures: world primitives, their vertices, interface rectangles and text runs.</summary>
    public (int Primitives, int Vertices, int Interface) Last { get; private set; }

    public void Add(int kind) => frame[kind]++;

    public void FrameEnded()
    {
        int primitives = 0;
        int vertices = 0;
        for (int k = 0; k < frame.Length; k++)
        {
            if (k < Rect)
            {
                primitives += frame[k];
                vertices += frame[k] * VerticesOf[k];
            }
            total[k] += frame[k];
        }
        Last = (primitives, vertices, frame[Rect] + frame[Text]);
        Array.Clear(frame);
        frames++;
    }

    /// <summary>The mean count a frame of each kind over the run, as "cube=120,edges=80,..." (what the yardstick takes).</summary>
    public string Means()
    {
        long n = Math.Max(1, frames);
        return string.Join(',', Kinds.Select((k, i) => string.Create(CultureInfo.InvariantCulture, $"{k}={(int)Math.Round((double)total[i] / n)}")));
    }
}
