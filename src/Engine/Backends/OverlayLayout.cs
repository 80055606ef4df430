namespace KnightLane.Engine.Backends;

/// <summary>
/// Where the window's own panels go, inside the world's band between the interface's top and bottom rows: the
/// notice ("Paused") with its question at the top middle, the frame figures in the bottom-right corner (at most
/// 88 pixels high). Each keeps out of
/// the corners the interface uses over the world (the selected unit's panel top left, the joystick bottom left):
/// a text too wide for its place is drawn smaller, a notice still too wide goes below the top corners, and each
/// panel moves along the band until it is clear of the interface's panels over the world (the winner panel).
/// </summary>
public sealed class OverlayLayout
{
    /// <summary>Room kept free on each side of the notice for the interface's corner panels.</summary>
    public const float CornerWidth = 270;

    /// <summary>How far the top corner panels reach down into the world's band; a notice too wide to go between them goes below.</summary>
    public const float CornerHeight = 92;

    public const int StatsFont = 16;

    public const int NoticeFont = 48;

    public const int PromptFont = 22;

    private const float Pad = 8;

    private OverlayLayout()
    {
    }

    /// <summary>The frame figures' panel, or null when they are not shown.</summary>
    public ScreenRect? Stats { get; private init; }

    public int StatsSize { get; private init; }

    /// <summary>The notice's panel (with its question inside), or null.</summary>
    public ScreenRect? Notice { get; private init; }

    public int NoticeSize { get; private init; }

    public int PromptSize { get; private init; }

    /// <summary>Lays the panels out for a screen of <paramref name="width"/> × <paramref name="height"/> whose top and bottom rows the interface keeps.</summary>
    /// <param name="measure">The width in pixels of a text at a font size.</param>
    /// <param name="panels">The interface's panels over the world (images): the notice moves down, the figures up, until clear of them.</param>
    public static OverlayLayout Compute(float width, float height, float top, float bottom, IReadOnlyList<string>? stats, string? notice, string? prompt, Func<string, int, float> measure, IReadOnlyList<ScreenRect>? panels = null)
    {
        ArgumentNullException.ThrowIfNull(measure);
        panels ??= [];
        float bandBottom = height - bottom;
        ScreenRect? statsRect = null;
        int statsSize = StatsFont;
        if (stats is { Count: > 0 })
        {
            float room = CornerWidth + 40; // the bottom-right corner: the winner panel keeps above it
            float wide = stats.Max(line => measure(line, StatsFont));
            statsSize = Fit(StatsFont, wide, room - 20);
            float w = stats.Max(line => measure(line, statsSize)) + 20;
            float h = (stats.Count * (statsSize + 6)) + 12;
            statsRect = Clear(new ScreenRect(width - w - Pad, bandBottom - h - Pad, w, h), -4, top, bandBottom, panels);
        }
        ScreenRect? noticeRect = null;
        int noticeSize = NoticeFont;
        int promptSize = PromptFont;
        if (notice is not null)
        {
            float room = Math.Max(120, width - (2 * CornerWidth));
            noticeSize = Fit(NoticeFont, measure(notice, NoticeFont), room - 32);
            promptSize = prompt is null ? PromptFont : Fit(PromptFont, measure(prompt, PromptFont), room - 32);
            float w = Math.Max(measure(notice, noticeSize), prompt is null ? 0 : measure(prompt, promptSize)) + 32;
            float h = noticeSize + 24 + (prompt is null ? 0 : promptSize + 12);
            float y = w <= room ? top + Pad : top + Pad + CornerHeight;
            noticeRect = Clear(new ScreenRect((width - w) / 2, y, w, h), 4, top, bandBottom, panels);
            if (statsRect is { } placed && noticeRect is { } n && placed.Overlaps(n))
            {
                statsRect = Clear(placed with { Y = n.Y - placed.Height - Pad }, -4, top, bandBottom, [.. panels, n]);
            }
        }
        return new OverlayLayout { Stats = statsRect, StatsSize = statsSize, Notice = noticeRect, NoticeSize = noticeSize, PromptSize = promptSize };
    }

    /// <summary>The rectangle moved by <paramref name="step"/> pixels at a time until it covers none of the panels, as long as it stays in the band; where it started if it never does.</summary>
    private static ScreenRect Clear(ScreenRect rect, float step, float top, float bandBottom, IReadOnlyList<ScreenRect> panels)
    {
        for (var r = rect; r.Y >= top && r.Bottom <= bandBottom; r = r with { Y = r.Y + step })
        {
            bool clear = true;
            for (int i = 0; i < panels.Count && clear; i++)
            {
                clear = !panels[i].Overlaps(r);
            }
            if (clear)
            {
                return r;
            }
        }
        return rect;
    }

    private static int Fit(int size, float measured, float room) =>
        measured <= room || measured <= 0 ? size : Math.Max(8, (int)(size * room / measured));
}
