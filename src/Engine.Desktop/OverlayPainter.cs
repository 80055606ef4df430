/*
 * Builds the statistics text, has the layout place the panels, then paints each panel the layout
 * returned. The layout measures text with the same raylib function the painter centres with, so
 * sizes and drawing agree. Panels are also reported to the log when one is given. Call it between
 * the frame's begin and end of drawing, after everything it should cover.
 */
using System.Globalization;
using KnightLane.Engine.Backends;
using Raylib_cs;

namespace KnightLane.Engine.Desktop;

/// <summary>Draws the window overlay where <see cref="OverlayLayout"/> puts it: the frame figures and what the frame drew, the notice and the question.</summary>
internal static class OverlayPainter
{
    private static readonly Color Panel = new(10, 14, 20, 210);
    private static readonly Color Figures = new(180, 255, 170, 255);
    private static readonly Color Question = new(242, 208, 75, 255);
    /// <summary>
    /// Reused every frame to avoid allocating an array, so its contents last only until the next
    /// draw.
    /// </summary>
    private static readonly string[] StatsLines = new string[3];

    /// <summary>Draws over everything else; the times and counts are the last frame's, <paramref name="top"/> and <paramref name="bottom"/> the interface's rows, <paramref name="keepClear"/> what the panels must not cover.</summary>
    public static void Draw(WindowOverlay overlay, double logicMs, double drawMs, (int Primitives, int Vertices, int Interface) drawn, int top, int bottom, IReadOnlyList<ScreenRect> keepClear, DrawnLayoutLog? log = null)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        // Stays null while the figures are switched off, which tells the layout there is no
        // statistics panel to place.
        string[]? stats = null;
        if (overlay.ShowFrameStats)
        {
            var c = CultureInfo.InvariantCulture;
            // GetFrameTime gives seconds, hence the factor of 1000; the invariant culture keeps a
            // decimal point on every system.
            StatsLines[0] = string.Create(c, $"{Raylib.GetFPS()} fps  frame {Raylib.GetFrameTime() * 1000:F1} ms");
            StatsLines[1] = string.Create(c, $"logic {logicMs:F2}  draw {drawMs:F2} ms");
            StatsLines[2] = string.Create(c, $"{drawn.Primitives} prims  {drawn.Vertices / 1000.0:F1}k verts  {drawn.Interface} ui");
            stats = StatsLines;
        }
        var layout = OverlayLayout.Compute(w, h, top, bottom, stats, overlay.Notice, overlay.Prompt, static (text, size) => Raylib.MeasureText(text, size), keepClear);
        if (layout.Stats is { } s && stats is not null)
        {
            // Logged by a fixed name, not by its text, so changing figures alone do not make the
            // log write a new block.
            log?.Add("panel", s, "stats");
            Raylib.DrawRectangle((int)s.X, (int)s.Y, (int)s.Width, (int)s.Height, Panel);
            for (int i = 0; i < stats.Length; i++)
            {
                // Rows are the text size plus 6 pixels apart: at size 20 they start 6, 32 and 58
                // pixels below the panel's top.
                Raylib.DrawText(stats[i], (int)s.X + 10, (int)s.Y + 6 + (i * (layout.StatsSize + 6)), layout.StatsSize, Figures);
            }
        }
        if (layout.Notice is { } n && overlay.Notice is { } notice)
        {
            log?.Add("panel", n, "notice");
            Raylib.DrawRectangle((int)n.X, (int)n.Y, (int)n.Width, (int)n.Height, Panel);
            Raylib.DrawRectangleLines((int)n.X, (int)n.Y, (int)n.Width, (int)n.Height, new Color(255, 255, 255, 60));
            int tw = Raylib.MeasureText(notice, layout.NoticeSize);
            // Centred by halving the spare width: a 300 pixel text in a 400 pixel panel starts 50
            // pixels in.
            Raylib.DrawText(notice, (int)(n.X + ((n.Width - tw) / 2)), (int)n.Y + 12, layout.NoticeSize, Color.RayWhite);
            // The question is drawn only beneath a notice, never alone.
            if (overlay.Prompt is { } prompt)
            {
                int pw = Raylib.MeasureText(prompt, layout.PromptSize);
                Raylib.DrawText(prompt, (int)(n.X + ((n.Width - pw) / 2)), (int)n.Y + 12 + layout.NoticeSize + 10, layout.PromptSize, Question);
            }
        }
    }
}
