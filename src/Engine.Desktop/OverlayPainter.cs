/*
 * Paints two independent parts with raylib's default font: the frame figures, if switched on, and
 * a full-width band for the notice. The prompt belongs to the notice and is not drawn without one.
 * Everything is placed from the current window size, so it follows a resize.
 */
using System.Globalization;
using KnightLane.Engine.Backends;
using Raylib_cs;

namespace KnightLane.Engine.Desktop;

/// <summary>Draws the window overlay: the frame times in the top-right corner, the notice and the question in the middle.</summary>
internal static class OverlayPainter
{
    private static readonly Color Panel = new(10, 14, 20, 200);
    private static readonly Color Figures = new(180, 255, 170, 255);

    /// <summary>Draws over everything else; <paramref name="logicMs"/> and <paramref name="drawMs"/> are the last frame's.</summary>
    public static void Draw(WindowOverlay overlay, double logicMs, double drawMs)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (overlay.ShowFrameStats)
        {
            // The invariant culture keeps a decimal point on every system; GetFrameTime is in
            // seconds, hence the factor 1000.
            string line1 = string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetFPS()} fps   frame {Raylib.GetFrameTime() * 1000:F1} ms");
            string line2 = string.Create(CultureInfo.InvariantCulture, $"logic {logicMs:F2} ms   draw {drawMs:F2} ms");
            // The added 20 is 10 pixels of padding on each side: the panel starts at w - width -
            // 10 and the text 10 further in.
            int width = Math.Max(Raylib.MeasureText(line1, 20), Raylib.MeasureText(line2, 20)) + 20;
            Raylib.DrawRectangle(w - width - 10, 10, width, 56, Panel);
            Raylib.DrawText(line1, w - width, 16, 20, Figures);
            Raylib.DrawText(line2, w - width, 40, 20, Figures);
        }
        if (overlay.Notice is { } notice)
        {
            int size = 56;
            int tw = Raylib.MeasureText(notice, size);
            int y = h / 2 - size;
            // The band is 88 pixels high for a notice alone and 132 with a prompt, which starts 12
            // below the notice.
            Raylib.DrawRectangle(0, y - 16, w, size + 32 + (overlay.Prompt is null ? 0 : 44), Panel);
            Raylib.DrawText(notice, (w - tw) / 2, y, size, Color.RayWhite);
            if (overlay.Prompt is { } prompt)
            {
                int pw = Raylib.MeasureText(prompt, 24);
                Raylib.DrawText(prompt, (w - pw) / 2, y + size + 12, 24, new Color(242, 208, 75, 255));
            }
        }
    }
}
