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
public sealed class RaylibBackend : IBackend, ISteppedBackend
{
    private static readonly (KeyboardKey Ray, Key Ours)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.G, Key.G), (KeyboardKey.P, Key.P),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Y, Key.Y), (KeyboardKey.N, Key.N), (KeyboardKey.Home, Key.Home),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.R, Key.R), (KeyboardKey.M, Key.M), (KeyboardKey.Q, Key.Q), (KeyboardKey.F, Key.F),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Zero, Key.Alpha0), (KeyboardKey.One, Key.Alpha1), (KeyboardKey.Two, Key.Alpha2),
        (KeyboardKey.Three, Key.Alpha3), (KeyboardKey.Four, Key.Alpha4), (KeyboardKey.Five, Key.Alpha5), (KeyboardKey.Six, Key.Alpha6),
        (KeyboardKey.Seven, Key.Alpha7), (KeyboardKey.Eight, Key.Alpha8), (KeyboardKey.Nine, Key.Alpha9),
    ];

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);
    private string? pendingScreenshot;
    private bool screenshotWritten;
    private bool firstFrame = true;
    private long frameBegun;
    private double logicMs;
    private double drawMs;
    private readonly List<double> frameMs = [];
    private readonly List<double> drawnMs = []; // from the start of drawing to the swapped frame
    private long drawAllocated; // managed bytes the drawing made on this thread, over every frame
    private readonly CanvasOrder canvasOrder = new();
    private readonly TextLayouts textLayouts = new();
    private RaylibAudioDevice? audio;
    private Scene? audioScene;
    private readonly InputHarvest harvest = new(KeyMap);
    private readonly double framePeriod;
    private double nextFrameAt;
    private long lastBegun;
    private DrawnLayoutLog? layoutLog;
    private long framesDrawn;
    private readonly List<ScreenRect> worldSprites = [];
    private readonly List<ScreenRect> keepClear = [];

    /// <summary>Opens the window; throws when there is no display (raylib would end the process instead).</summary>
    public RaylibBackend(int width, int height, string title, int targetFrameRate)
    {
        if (!HasDisplay())
        {
            throw new InvalidOperationException("no display: set DISPLAY (or run under a virtual screen such as xvfb-run), or use --headless");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling for now. It was dropped when blocks seemed to have no depth on a virtual screen; that
        // was the culling order in DrawWorld, and the multisampled framebuffer has a working depth buffer there too.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        // The backend paces the frames itself, polling the window's events every millisecond in between: a press
        // and release that both land between two frames still reach the game.
        Raylib.SetTargetFPS(0);
        framePeriod = 1.0 / Math.Max(1, targetFrameRate);
        Raylib.SetExitKey(KeyboardKey.Null);
        unsafe
        {
            harvest.Sticky = StickyButtons.Open((nint)Raylib.GetWindowHandle());
        }
        audio = RaylibAudioDevice.Open();
    }

    /// <summary>The width and height in pixels of a text in the window's font.</summary>
    public static Vector2 MeasureText(string text, int fontSize) => InterfaceDrawer.Measure(text, fontSize);

    public bool IsOpen => !Raylib.WindowShouldClose();

    /// <summary>The frame-time figures, the notice ("Paused") and the question drawn over the scene.</summary>
    public WindowOverlay GameOverlay { get; } = new();

    /// <summary>Whether the window covers the whole screen (a borderless window the size of the monitor).</summary>
    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
    }

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>
    /// Makes the window write, to the file at <paramref name="path"/>, where each differently composed frame put the
    /// world's band, the interface's elements and its own panels (see <see cref="DrawnLayoutLog"/>).
    /// </summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public void WriteDrawnLayout(string path)
    {
        layoutLog?.Dispose();
        layoutLog = new DrawnLayoutLog(path);
    }

    /// <summary>Drawn over the interface each frame (the error panel), and so part of screenshots.</summary>
    public Action? Overlay { get; set; }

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
        if (audioScene != scene)
        {
            var sound = scene.GetOrAddSystem<KnightLane.Engine.Audio.AudioSystem>();
            if (audio is not null)
            {
                sound.Device = audio; // the scene's sound goes to the window's device
            }
            sound.NoDeviceFound = audio is null;
            audioScene = scene;
        }
        if (firstFrame)
        {
            harvest.Harvest(); // what the window saw while it opened
        }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = firstFrame ? (float)framePeriod : (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastBegun, now).TotalSeconds;
        firstFrame = false;
        lastBegun = now;
        frameBegun = now;
        return dt;
    }

    public void Draw(Scene scene)
    {
        long drawBegun = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        if (frameBegun != 0)
        {
            logicMs = System.Diagnostics.Stopwatch.GetElapsedTime(frameBegun, drawBegun).TotalMilliseconds; // the scene's frame ran in between
        }
        Raylib.BeginDrawing();
        var camera = scene.GetSystem<CameraSet>()?.Main;
        Raylib.ClearBackground(ToRay(camera?.backgroundColor ?? new EngineColor(0.1f, 0.1f, 0.12f)));
        var (top, bottom) = (0, 0);
        if (camera is not null)
        {
            WorldExtrasDrawer.DrawSky(camera);
            // The world, and what flies in it, stays in its band: nothing of it reaches the interface's rows.
            int height = Raylib.GetScreenHeight();
            top = Math.Clamp((int)camera.InsetTop, 0, height);
            bottom = Math.Clamp((int)camera.InsetBottom, 0, height - top);
            bool clipped = top > 0 || bottom > 0;
            layoutLog?.Add("world", new ScreenRect(0, top, Raylib.GetScreenWidth(), height - top - bottom), "world");
            if (clipped)
            {
                Raylib.BeginScissorMode(0, top, Raylib.GetScreenWidth(), height - top - bottom);
            }
            worldSprites.Clear();
            DrawWorld(scene, camera, layoutLog, worldSprites, new ScreenRect(0, top, Raylib.GetScreenWidth(), height - top - bottom));
            WorldExtrasDrawer.DrawTextMeshes(scene, camera);
            if (clipped)
            {
                Raylib.EndScissorMode();
            }
        }
        InterfaceDrawer.Draw(scene, canvasOrder, textLayouts, layoutLog);
        // The window's panels keep clear of the interface's images and of what can be clicked in the world (its sprites).
        keepClear.Clear();
        keepClear.AddRange(InterfaceDrawer.Panels);
        keepClear.AddRange(worldSprites);
        OverlayPainter.Draw(GameOverlay, logicMs, drawMs, WorldDrawer.Counts.Last, top, bottom, keepClear, layoutLog);
        layoutLog?.FrameDrawn(++framesDrawn, scene.ScreenSize.X, scene.ScreenSize.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Overlay?.Invoke();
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
        drawMs = System.Diagnostics.Stopwatch.GetElapsedTime(drawBegun).TotalMilliseconds;
        drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        frameMs.Add(logicMs + drawMs);
        harvest.FrameDrawn();
        WorldDrawer.Counts.FrameEnded();
        Raylib.EndDrawing(); // polls the window's events once
        drawnMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(drawBegun).TotalMilliseconds);
        harvest.Harvest();
        WaitForNextFrame();
    }

    /// <summary>Whether a key was pressed since the last drawn frame, however briefly (the error panel's keys).</summary>
    public bool KeyPressed(KeyboardKey key) => harvest.PressedSinceDraw(key);

    /// <summary>Waits out the rest of the frame period, reading the window's events every millisecond.</summary>
    private void WaitForNextFrame()
    {
        double now = Raylib.GetTime();
        nextFrameAt = Math.Max(nextFrameAt + framePeriod, now - framePeriod); // late frames do not bank time
        while (now < nextFrameAt)
        {
            Raylib.WaitTime(Math.Min(0.001, nextFrameAt - now));
            Raylib.PollInputEvents();
            harvest.Harvest();
            now = Raylib.GetTime();
        }
    }

    /// <summary>Makes the window <paramref name="size"/> pixels, when it is not already (a replay plays at its recorded size).</summary>
    public void Resize(Vector2 size)
    {
        if ((int)size.X != Raylib.GetScreenWidth() || (int)size.Y != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y));
        }
    }

    /// <summary>Hands the presses collected since the last step to the scene's input, one press a step, in the order they were made.</summary>
    public void FeedStep(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var mouse = Raylib.GetMousePosition();
        harvest.ApplyTo(scene.Input, new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
        WorldDrawer.Blend.BeforeStep(scene);
    }

    /// <summary>Draws the coming frame that share of the way from the state before the last step to the state after it.</summary>
    public void FrameStepped(float fraction) => WorldDrawer.Blend.Fraction = fraction;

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
        if (frameMs.Count > 0)
        {
            static double P(List<double> values, double p)
            {
                var sorted = values.Order().ToList();
                return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
            }
            var last = frameMs.Skip(Math.Max(0, frameMs.Count - 300)).ToList();
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window: {frameMs.Count} frames, game logic and drawing p50 {P(frameMs, 0.5):F2} ms, p99 {P(frameMs, 0.99):F2} ms; the last {last.Count} frames p50 {P(last, 0.5):F2} ms, p99 {P(last, 0.99):F2} ms (the wait for the frame rate not counted); drawing allocated {drawAllocated / frameMs.Count} bytes a frame"));
        }
        if (drawnMs.Count > 0)
        {
            var d = drawnMs.Order().ToList();
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window: drawing from its start to the swapped frame p50 {d[d.Count / 2]:F2} ms, p99 {d[Math.Min(d.Count - 1, (int)(d.Count * 0.99))]:F2} ms; a frame drew on average {WorldDrawer.Counts.Means()}"));
        }
        audio?.Dispose();
        audio = null;
        layoutLog?.Dispose();
        layoutLog = null;
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Draws the world; each sprite's part of <paramref name="band"/> goes to <paramref name="sprites"/> and the log.</summary>
    private static void DrawWorld(Scene scene, Camera camera, DrawnLayoutLog? log, List<ScreenRect> sprites, ScreenRect band)
    {
        var (position, rotation) = WorldDrawer.Blend.Camera(camera);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(new Vector3(0, 1, 0), rotation);
        var cam3 = new Camera3D
        {
            Position = M(position),
            Target = M(position + forward),
            Up = M(up),
            FovY = camera.orthographic ? camera.orthographicSize * 2 : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(cam3);
        Rlgl.DisableBackfaceCulling();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++) // by index: a foreach over the interfaces would allocate every frame
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }
            var components = obj.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is SpriteRenderer { Enabled: true } sr)
                {
                    DrawSprite(cam3, sr);
                    WorldDrawer.Counts.Add(DrawCounts.Sprite);
                    if (SpriteOnScreen(camera, sr, band) is { } rect)
                    {
                        sprites.Add(rect);
                        log?.Add("sprite", rect, DrawnLayoutLog.PathOf(sr.Transform));
                    }
                }
            }
        }
        WorldDrawer.Draw(scene, camera, log); // renderers, bursts, crumbling models
        var lines = scene.Services.DebugLines.Current;
        for (int i = 0; i < lines.Count; i++)
        {
            var (from, to, color, _) = lines[i];
            Raylib.DrawLine3D(M(from), M(to), ToRay(color));
            WorldDrawer.Counts.Add(DrawCounts.Line);
        }
        // Culling is GL state, read when the batch is drawn: flush while it is still off. Otherwise the world,
        // whose mirroring turns its winding round, is drawn culled and shows the insides of its far faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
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

    /// <summary>The part of <paramref name="band"/> (y down) a sprite covers, facing the camera as drawn; null when none.</summary>
    private static ScreenRect? SpriteOnScreen(Camera camera, SpriteRenderer sr, ScreenRect band)
    {
        var scale = sr.Transform.LossyScale;
        var (w, h) = sr.sprite is { } sprite ? (sprite.Rect.Width / 100f * scale.X, sprite.Rect.Height / 100f * scale.Y) : (scale.X, scale.Y);
        var facing = Matrix4x4.CreateScale(w, h, 0) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(sr.Transform.Position);
        if (WorldDrawer.OnScreen(camera, facing) is not { } r)
        {
            return null;
        }
        float left = Math.Max(r.X, band.X), top = Math.Max(r.Y, band.Y);
        float right = Math.Min(r.Right, band.Right), bottom = Math.Min(r.Bottom, band.Bottom);
        return right > left && bottom > top ? new ScreenRect(left, top, right - left, bottom - top) : null;
    }

    internal static Texture2D Upload(Texture texture)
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

    private static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static RayColor ToRay(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    private static RayColor Shade(RayColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
