using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// The drawing yardstick: a bare raylib window that draws, every frame, the numbers of primitives a battle frame
/// drew (the window's closing log line gives them), the way any raylib program would, with no scene behind it: the
/// first three cubes as large as the battle's meadow (filling the view), board and lane, the rest a unit in size.
/// The window's own drawing time is compared with this one's (bench/draw-yardstick.sh).
/// </summary>
public static class PrimitiveYardstick
{
    private static readonly Matrix4x4[] Board =
    [
        Matrix4x4.CreateScale(400, 0.2f, 300) * Matrix4x4.CreateTranslation(-20, -0.3f, 6),
        Matrix4x4.CreateScale(40, 0.2f, 12) * Matrix4x4.CreateTranslation(-20, -0.1f, 6),
        Matrix4x4.CreateScale(36, 0.02f, 4) * Matrix4x4.CreateTranslation(-20, 0.01f, 6),
    ];

    /// <summary>Opens a window, draws <paramref name="frames"/> frames of <paramref name="counts"/> ("cube=120,sphere=4,...") and returns the drawing times in milliseconds, each from the start of drawing to the swapped frame.</summary>
    /// <exception cref="FormatException">The counts are not "kind=number" pairs of known kinds.</exception>
    public static IReadOnlyList<double> Run(string counts, int frames, int width, int height)
    {
        int[] n = Parse(counts);
        if (!RaylibBackend.HasDisplay())
        {
            throw new InvalidOperationException("no display: run under a virtual screen (xvfb-run)");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "yardstick");
        Raylib.SetTargetFPS(0);
        var camera = new Camera3D { Position = new Vector3(-20, 30, -3), Target = new Vector3(-20, 0, 6), Up = new Vector3(0, 1, 0), FovY = 40, Projection = CameraProjection.Perspective };
        var times = new List<double>(frames);
        var colour = new Color(150, 170, 200, 255);
        try
        {
            for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
            {
                long begun = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(29, 39, 51, 255));
                Raylib.BeginMode3D(camera);
                Rlgl.DisableBackfaceCulling();
                Rlgl.DrawRenderBatchActive();
                int i = 0;
                for (int kind = 0; kind < DrawCounts.Rect; kind++)
                {
                    for (int k = 0; k < n[kind]; k++, i++)
                    {
                        // The first three cubes are the meadow, the board and its lane, as large on the screen as the battle's.
                        var world = kind == DrawCounts.Cube && k < Board.Length ? Board[k] : Matrix4x4.CreateTranslation(-(i % 40), 0.5f, i / 40 % 12);
                        Draw(kind, world, colour);
                    }
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                Raylib.EndMode3D();
                for (int k = 0; k < n[DrawCounts.Rect]; k++)
                {
                    Raylib.DrawRectangleRec(new Rectangle(10 + (k * 37 % (width - 80)), 10 + (k * 53 % (height - 40)), 60, 20), new Color(16, 24, 32, 200));
                }
                for (int k = 0; k < n[DrawCounts.Text]; k++)
                {
                    Raylib.DrawTextEx(Raylib.GetFontDefault(), "Wave 3  42", new Vector2(20 + (k * 41 % (width - 160)), 20 + (k * 29 % (height - 40))), 18, 1.8f, Color.RayWhite);
                }
                Raylib.EndDrawing();
                times.Add(Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return times;
    }

    private static int[] Parse(string counts)
    {
        int[] n = new int[DrawCounts.Kinds.Length];
        foreach (string pair in counts.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] kv = pair.Split('=');
            int kind = Array.IndexOf(DrawCounts.Kinds, kv[0]);
            if (kv.Length != 2 || kind < 0 || !int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out n[kind]))
            {
                throw new FormatException($"not a count: '{pair}' (expected kind=number, the kinds {string.Join(", ", DrawCounts.Kinds)})");
            }
        }
        return n;
    }

    private static unsafe void Draw(int kind, Matrix4x4 world, Color colour)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&world);
        switch (kind)
        {
            case DrawCounts.Cube:
            case DrawCounts.Spark:
                Raylib.DrawCube(Vector3.Zero, 1, 1, 1, colour);
                break;
            case DrawCounts.Edges:
                Raylib.DrawCubeWires(Vector3.Zero, 1, 1, 1, colour);
                break;
            case DrawCounts.Sphere:
                Raylib.DrawSphereEx(Vector3.Zero, 0.5f, WorldDrawer.SphereRings, WorldDrawer.SphereSlices, colour);
                break;
            case DrawCounts.Cylinder:
                Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1, 16, colour);
                break;
            case DrawCounts.Capsule:
                Raylib.DrawCapsule(new Vector3(0, -0.25f, 0), new Vector3(0, 0.25f, 0), 0.25f, WorldDrawer.CapsuleSlices, WorldDrawer.CapsuleRings, colour);
                break;
            case DrawCounts.Plane:
            case DrawCounts.Sprite:
                Raylib.DrawPlane(Vector3.Zero, new Vector2(1, 1), colour);
                break;
            case DrawCounts.Ring:
                for (int r = 0; r < 4; r++)
                {
                    Raylib.DrawCylinderWires(Vector3.Zero, 0.46f + (0.04f * r), 0.46f + (0.04f * r), 0.04f, 24, colour);
                }
                break;
            case DrawCounts.Line:
                Raylib.DrawLine3D(Vector3.Zero, Vector3.UnitX, colour);
                break;
        }
        Rlgl.PopMatrix();
    }
}
