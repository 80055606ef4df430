using System.Numerics;
using KnightLane.Engine.Backends;
using KnightLane.Engine.Input;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;
using Raylib_cs;
using EngineColor = KnightLane.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// The window: draws the scene's primitive meshes with their material colours from the main camera,
/// debug lines, and the interface as a 2-D overlay; feeds mouse and keys into the scene's input.
/// The world is left-handed (x right, y up, z forward), so drawing mirrors x into raylib's right-handed space.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private static readonly (KeyboardKey Ray, Key Ours)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.G, Key.G), (KeyboardKey.P, Key.P),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
    ];

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);
    private string? pendingScreenshot;
    private bool screenshotWritten;
    private bool firstFrame = true;

    /// <summary>Opens the window; throws when there is no display (raylib would end the process instead).</summary>
    public RaylibBackend(int width, int height, string title, int targetFrameRate)
    {
        if (!HasDisplay())
        {
            throw new InvalidOperationException("no display: set DISPLAY (or run under a virtual screen such as xvfb-run), or use --headless");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(targetFrameRate);
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>The width and height in pixels of a text in the window's font.</summary>
    public static Vector2 MeasureText(string text, int fontSize) => new(Raylib.MeasureText(text, fontSize), fontSize);

    public bool IsOpen => !Raylib.WindowShouldClose();

    /// <summary>Whether a window can be opened here: on Linux a DISPLAY or WAYLAND_DISPLAY must be set.</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public float BeginFrame(Scene scene)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        scene.ScreenSize = new Vector2(w, h);
        var input = scene.Input;
        var mouse = Raylib.GetMousePosition();
        input.MousePosition = new Vector2(mouse.X, h - mouse.Y);
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        foreach (var (ray, ours) in KeyMap)
        {
            input.SetKey(ours, Raylib.IsKeyDown(ray));
        }
        float dt = firstFrame ? 1f / 30f : Raylib.GetFrameTime();
        firstFrame = false;
        return dt;
    }

    public void Draw(Scene scene)
    {
        Raylib.BeginDrawing();
        var camera = scene.GetSystem<CameraSet>()?.Main;
        Raylib.ClearBackground(ToRay(camera?.backgroundColor ?? new EngineColor(0.1f, 0.1f, 0.12f)));
        if (camera is not null)
        {
            DrawWorld(scene, camera);
        }
        DrawInterface(scene);
        if (pendingScreenshot is not null)
        {
            Rlgl.DrawRenderBatchActive(); // the interface is still batched: flush it before reading the screen
            var image = Raylib.LoadImageFromScreen();
            screenshotWritten = Raylib.ExportImage(image, pendingScreenshot);
            Raylib.UnloadImage(image);
            if (!screenshotWritten)
            {
                Log.Error("could not write the screenshot " + pendingScreenshot);
            }
            pendingScreenshot = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>Captures the next drawn frame as a PNG (written while that frame is drawn).</summary>
    public bool SaveScreenshot(string path)
    {
        pendingScreenshot = Path.GetFullPath(path);
        screenshotWritten = false;
        return true;
    }

    public bool ScreenshotWritten => screenshotWritten;

    /// <summary>Puts text on the system clipboard (the window must be open).</summary>
    public static void CopyToClipboard(string text) => Raylib.SetClipboardText(text);

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    private static void DrawWorld(Scene scene, Camera camera)
    {
        var t = camera.Transform;
        var cam3 = new Camera3D
        {
            Position = M(t.Position),
            Target = M(t.Position + t.Forward),
            Up = M(t.Up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(cam3);
        Rlgl.DisableBackfaceCulling();
        foreach (var obj in scene.Objects)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }
            foreach (var c in obj.Components)
            {
                if (c is MeshRenderer { Enabled: true } mr)
                {
                    DrawMesh(mr);
                }
                else if (c is SpriteRenderer { Enabled: true } sr)
                {
                    DrawSprite(cam3, sr);
                }
            }
        }
        foreach (var (from, to, color, _) in scene.Services.DebugLines.Current)
        {
            Raylib.DrawLine3D(M(from), M(to), ToRay(color));
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static unsafe void DrawMesh(MeshRenderer mr)
    {
        var color = ToRay(mr.sharedMaterial?.Color ?? EngineColor.White);
        Matrix4x4 world = mr.Transform.LocalToWorld * Mirror;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&world); // System.Numerics' row-vector layout is OpenGL's column-major layout
        switch (mr.mesh)
        {
            case PrimitiveMesh.Cube:
                Raylib.DrawCube(Vector3.Zero, 1, 1, 1, color);
                Raylib.DrawCubeWires(Vector3.Zero, 1, 1, 1, Shade(color, 0.6f));
                break;
            case PrimitiveMesh.Sphere:
                Raylib.DrawSphereEx(Vector3.Zero, 0.5f, 12, 16, color);
                break;
            case PrimitiveMesh.Cylinder:
                Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1, 16, color);
                break;
            case PrimitiveMesh.Capsule:
                Raylib.DrawCapsule(new Vector3(0, -0.25f, 0), new Vector3(0, 0.25f, 0), 0.25f, 12, 6, color);
                break;
            case PrimitiveMesh.Plane:
                Raylib.DrawPlane(Vector3.Zero, new Vector2(1, 1), color);
                break;
            case PrimitiveMesh.Ring:
                Raylib.DrawCylinderWires(Vector3.Zero, 0.5f, 0.5f, 0.02f, 24, color);
                break;
        }
        Rlgl.PopMatrix();
    }

    /// <summary>A sprite faces the camera at its object's position, one world unit per 100 texture pixels; without a texture a tinted square stands in.</summary>
    private static void DrawSprite(Camera3D camera, SpriteRenderer sr)
    {
        var tint = ToRay(sr.color);
        var scale = sr.Transform.LossyScale;
        if (sr.sprite is not { } sprite)
        {
            Raylib.DrawCube(M(sr.Transform.Position), scale.X, scale.Y, 0.02f, tint);
            return;
        }
        var texture = Upload(sprite.Texture);
        var (x, y, w, h) = sprite.Rect;
        Raylib.DrawBillboardRec(camera, texture, new Rectangle(x, y, w, h), M(sr.Transform.Position), new Vector2(w / 100f * scale.X, h / 100f * scale.Y), tint);
    }

    private static Texture2D Upload(Texture texture)
    {
        if (texture.BackendHandle is Texture2D uploaded)
        {
            return uploaded;
        }
        var image = Raylib.LoadImageFromMemory(texture.Encoded.Length > 3 && texture.Encoded[1] == 'P' ? ".png" : ".jpg", texture.Encoded);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        texture.BackendHandle = gpu;
        return gpu;
    }

    private static void DrawInterface(Scene scene)
    {
        foreach (var canvas in CanvasList.TopCanvases(scene))
        {
            foreach (var g in canvas.SceneObject.GetComponentsInChildren<Graphic>())
            {
                if (g.Enabled && g.SceneObject.RectTransform is { } rect)
                {
                    DrawGraphic(g, rect, scene.ScreenSize);
                }
            }
        }
    }

    private static void DrawGraphic(Graphic g, RectTransform rect, Vector2 screen)
    {
        var (min, size) = rect.GetScreenRect(screen);
        int x = (int)min.X;
        int top = (int)(screen.Y - (min.Y + size.Y));
        switch (g)
        {
            case KnightLane.Engine.UI.Image image:
                var c = image.color;
                if (image.sprite is { } sprite)
                {
                    var (sx, sy, sw, sh) = sprite.Rect;
                    float fill = image.fillAmount;
                    Raylib.DrawTexturePro(Upload(sprite.Texture), new Rectangle(sx, sy, sw * fill, sh), new Rectangle(x, top, size.X * fill, size.Y), Vector2.Zero, 0, ToRay(c));
                }
                else if (c.A > 0)
                {
                    Raylib.DrawRectangle(x, top, (int)(size.X * image.fillAmount), (int)size.Y, ToRay(c));
                }
                break;
            case Text text:
                string shown = Scripting.LuaBytes.ForDisplay(text.text);
                int fontSize = Math.Max(1, text.fontSize);
                int lineHeight = fontSize + 2;
                string[] lines = shown.Split('\n');
                int blockHeight = lines.Length * lineHeight;
                int row = (int)text.alignment / 3;
                int col = (int)text.alignment % 3;
                int y = row switch { 0 => top, 1 => top + ((int)size.Y - blockHeight) / 2, _ => top + (int)size.Y - blockHeight };
                foreach (var line in lines)
                {
                    int width = Raylib.MeasureText(line, fontSize);
                    int lx = col switch { 0 => x, 1 => x + ((int)size.X - width) / 2, _ => x + (int)size.X - width };
                    Raylib.DrawText(line, lx, y, fontSize, ToRay(text.color));
                    y += lineHeight;
                }
                break;
        }
    }

    private static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static RayColor ToRay(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    private static RayColor Shade(RayColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
