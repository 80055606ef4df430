using KnightLane.Engine.Logging;
using KnightLane.Engine.Scripting;
using Raylib_cs;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// The window's script error panel, drawn over the frame: the newest error's file, line, message and where it
/// was called, the earlier distinct errors below it, X to dismiss and C to copy the details to the clipboard.
/// </summary>
public sealed class ErrorPanel(ScriptErrorList errors, Func<KeyboardKey, bool>? pressed = null)
{
    private readonly Func<KeyboardKey, bool> pressed = pressed ?? (key => Raylib.IsKeyPressed(key));

    public const KeyboardKey DismissKey = KeyboardKey.X;

    public const KeyboardKey CopyKey = KeyboardKey.C;

    private static readonly Color Back = new(90, 16, 20, 235);
    private static readonly Color Edge = new(235, 80, 70, 255);
    private static readonly Color Bright = new(255, 240, 235, 255);
    private static readonly Color Dim = new(240, 190, 180, 255);

    /// <summary>Handles the panel's keys and draws it while there is an error to show; call between the frame's begin and end of drawing.</summary>
    public void Draw()
    {
        if (!errors.Showing)
        {
            return;
        }

        if (pressed(DismissKey))
        {
            errors.Dismiss();
            return;
        }

        if (pressed(CopyKey))
        {
            Raylib.SetClipboardText(errors.Details());
            Log.Info("script error details copied to the clipboard");
        }

        IReadOnlyList<ScriptError> list = errors.Errors;
        if (list.Count == 0)
        {
            return;
        }

        int width = Math.Min(Raylib.GetScreenWidth() - 40, 1100);
        int x = (Raylib.GetScreenWidth() - width) / 2;
        int y = 96;
        int inner = width - 32;
        int height = 150 + (list.Count > 1 ? 26 + ((list.Count - 1) * 22) : 0);
        Raylib.DrawRectangle(x, y, width, height, Back);
        Raylib.DrawRectangleLines(x, y, width, height, Edge);

        ScriptError newest = list[0];
        int ty = y + 14;
        Raylib.DrawText("Script error", x + 16, ty, 24, Edge);
        ty += 34;
        Raylib.DrawText(Fit(newest.File.Length > 0 ? $"{newest.File}, line {newest.Line}" : "(no position)", 20, inner), x + 16, ty, 20, Bright);
        ty += 26;
        Raylib.DrawText(Fit(newest.Message, 20, inner), x + 16, ty, 20, Bright);
        ty += 26;
        string count = newest.Count > 1 ? $", {newest.Count} times" : "";
        Raylib.DrawText(Fit($"in {(newest.Where.Length > 0 ? newest.Where : "a script")}{count}", 16, inner), x + 16, ty, 16, Dim);
        if (list.Count > 1)
        {
            ty += 30;
            Raylib.DrawText("Earlier errors:", x + 16, ty, 16, Dim);
            foreach (ScriptError e in list.Skip(1))
            {
                ty += 22;
                string times = e.Count > 1 ? $" (x{e.Count})" : "";
                Raylib.DrawText(Fit(e.Title + times, 16, inner - 16), x + 32, ty, 16, Dim);
            }
        }

        Raylib.DrawText($"{DismissKey}: dismiss    {CopyKey}: copy the details", x + 16, y + height - 26, 16, Bright);
    }

    /// <summary>The text cut to fit <paramref name="width"/> pixels, marked with "..." (the default font has no ellipsis).</summary>
    private static string Fit(string text, int size, int width)
    {
        text = text.ReplaceLineEndings(" ");
        if (Raylib.MeasureText(text, size) <= width)
        {
            return text;
        }

        int keep = text.Length;
        while (keep > 0 && Raylib.MeasureText(text[..keep] + "...", size) > width)
        {
            keep -= Math.Max(1, keep / 16);
        }

        return text[..Math.Max(0, keep)] + "...";
    }
}
