using System.Numerics;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;
using Raylib_cs;
using EngineColor = KnightLane.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// Draws the interface over the world in the order the hit test uses: canvas layers by sorting order,
/// elements in tree order. Images are tinted by their material's colour (alpha included) and show its
/// texture offset; texts draw their rich-text runs with the window's font.
/// </summary>
internal static class InterfaceDrawer
{
    /// <summary>
    /// Pixels between letters at font size 10, scaled with the size: 2 pixels at size 20.
    /// </summary>
    private const float Spacing = 1f;

    /// <summary>The height of the window font's glyphs: larger sizes repeat its pixels, smaller ones would drop some.</summary>
    private const int FontPixels = 10;

    private static Font? smallFont;

    /// <summary>The images drawn this frame, as screen rectangles (y down): the window's panels keep clear of them.</summary>
    public static List<KnightLane.Engine.Backends.ScreenRect> Panels { get; } = [];

    /// <summary>Draws the interface; <paramref name="log"/>, when given, is told each element drawn and where.</summary>
    public static void Draw(Scene scene, CanvasOrder order, TextLayouts layouts, DrawnLayoutLog? log = null)
    {
        var screen = scene.ScreenSize;
        Panels.Clear();
        var drawn = order.Graphics(scene);
        for (int i = 0; i < drawn.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var g = drawn[i];
            if (g.SceneObject.RectTransform is { } rect)
            {
                switch (g)
                {
                    case KnightLane.Engine.UI.Image image:
                        if (DrawImage(image, rect, screen) is { } drawnImage)
                        {
                            log?.Add("image", drawnImage, DrawnLayoutLog.PathOf(image.Transform));
                        }
                        break;
                    case Text text:
                        if (DrawText(text, layouts.For(text), rect, screen) is { } drawnText)
                        {
                            log?.Add("text", drawnText, DrawnLayoutLog.PathOf(text.Transform));
                        }
                        break;
                }
            }
        }
    }

    /// <summary>The size of a text in the window's font, as <see cref="Text.Measure"/> wants it.</summary>
    public static Vector2 Measure(string text, int size) =>
        new(Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, Math.Max(1, size), Spacing * Math.Max(1, size) / 10f).X, size);

    /// <summary>Draws the image; where it went, or null when it is wholly transparent.</summary>
    private static KnightLane.Engine.Backends.ScreenRect? DrawImage(KnightLane.Engine.UI.Image image, RectTransform rect, Vector2 screen)
    {
        var (min, size) = rect.GetScreenRect(screen);
        float top = screen.Y - (min.Y + size.Y);
        var material = image.GetModifiedMaterial(image.material);
        var tint = image.color * (material?.Color ?? EngineColor.White);
        if (tint.A <= 0)
        {
            return null;
        }
        var drawn = new KnightLane.Engine.Backends.ScreenRect(min.X, top, size.X, size.Y);
        Panels.Add(drawn);
        WorldDrawer.Counts.Add(DrawCounts.Rect);
        float fill = Math.Clamp(image.fillAmount, 0, 1);
        var texture = image.sprite?.Texture ?? material?.MainTexture;
        if (texture is null)
        {
            Raylib.DrawRectangleRec(new Rectangle(min.X, top, size.X * fill, size.Y), ToRay(tint));
            return drawn;
        }
        var gpu = RaylibBackend.Upload(texture);
        var (sx, sy, sw, sh) = image.sprite?.Rect ?? (0, 0, gpu.Width, gpu.Height);
        var offset = material?.MainTextureOffset ?? Vector2.Zero;
        if (offset != Vector2.Zero)
        {
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat); // an offset scrolls the texture around
        }
        var source = new Rectangle(sx + offset.X * gpu.Width, sy - offset.Y * gpu.Height, sw * fill, sh);
        Raylib.DrawTexturePro(gpu, source, new Rectangle(min.X, top, size.X * fill, size.Y), Vector2.Zero, 0, ToRay(tint));
        return drawn;
    }

    /// <summary>Draws the text's lines; the rectangle around them, or null when there is nothing to draw.</summary>
    private static KnightLane.Engine.Backends.ScreenRect? DrawText(Text text, TextLayouts.Layout layout, RectTransform rect, Vector2 screen)
    {
        if (text.color.A <= 0)
        {
            return null;
        }
        var (min, size) = rect.GetScreenRect(screen);
        float top = screen.Y - (min.Y + size.Y);
        float blockHeight = layout.Height;
        int row = (int)text.alignment / 3;
        int col = (int)text.alignment % 3;
        float y = row switch { 0 => top, 1 => top + (size.Y - blockHeight) / 2, _ => top + size.Y - blockHeight };
        var lines = layout.Lines;
        float top0 = y;
        float left = float.MaxValue;
        float right = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            var (runs, width, height) = lines[i];
            float x = col switch { 0 => min.X, 1 => min.X + (size.X - width) / 2, _ => min.X + size.X - width };
            if (width > 0)
            {
                (left, right) = (Math.Min(left, x), Math.Max(right, x + width));
            }
            for (int k = 0; k < runs.Count; k++)
            {
                var run = runs[k];
                var color = run.Color is { } c ? c with { A = c.A * text.color.A } : text.color;
                // Whole pixels: at a fractional place the font's pixel columns come out unevenly wide.
                var at = new Vector2(MathF.Round(x), MathF.Round(y + height - 2 - run.Size));
                float spacing = Spacing * run.Size / 10f;
                var font = FontFor(run.Size);
                Raylib.DrawTextEx(font, run.Text, at, run.Size, spacing, ToRay(color));
                WorldDrawer.Counts.Add(DrawCounts.Text);
                if (run.Bold)
                {
                    Raylib.DrawTextEx(font, run.Text, at + new Vector2(1, 0), run.Size, spacing, ToRay(color));
                }
                x += Measure(run.Text, run.Size).X;
            }
            y += height;
        }
        return right > left ? new KnightLane.Engine.Backends.ScreenRect(left, top0, right - left, y - top0) : null;
    }

    /// <summary>
    /// The window font for text drawn at <paramref name="size"/> pixels: below the font's own height a copy whose
    /// texture is filtered, so that every pixel column still shows (point sampling drops some: "1-E carc" for "1-6: card").
    /// </summary>
    internal static Font FontFor(float size)
    {
        var font = Raylib.GetFontDefault();
        if (size >= FontPixels)
        {
            return font;
        }
        if (smallFont is not { } small)
        {
            var image = Raylib.LoadImageFromTexture(font.Texture);
            small = font;
            small.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
            smallFont = small;
        }
        return small;
    }

    /// <summary>
    /// Clamped before the cast because a byte cannot hold more than 255: a channel of 1.5 becomes
    /// 255, and 0.5 becomes 127.
    /// </summary>
    internal static RayColor ToRay(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));
}
