using System.Runtime.CompilerServices;
using KnightLane.Engine.UI;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// The laid-out lines of each interface text (rich-text runs with their measured widths), kept until its text,
/// size or markup switch changes: a text that stays the same is drawn every frame without new garbage.
/// </summary>
internal sealed class TextLayouts
{
    private readonly ConditionalWeakTable<Text, Layout> layouts = [];

    /// <summary>The lines of <paramref name="text"/> as it is now.</summary>
    public Layout For(Text text)
    {
        var layout = layouts.GetValue(text, static _ => new Layout());
        int size = Math.Max(1, text.fontSize);
        if (layout.Size != size || layout.Rich != text.supportRichText || !string.Equals(layout.Source, text.text, StringComparison.Ordinal))
        {
            layout.Build(text.text, size, text.supportRichText);
        }
        return layout;
    }

    /// <summary>One text's lines, top to bottom, and their height together.</summary>
    internal sealed class Layout
    {
        public string? Source { get; private set; }

        public int Size { get; private set; }

        public bool Rich { get; private set; }

        public List<(List<RichTextRun> Runs, float Width, float Height)> Lines { get; } = [];

        public float Height { get; private set; }

        public void Build(string source, int size, bool rich)
        {
            (Source, Size, Rich) = (source, size, rich);
            Lines.Clear();
            Height = 0;
            foreach (var line in Scripting.LuaBytes.ForDisplay(source).Split('\n'))
            {
                var runs = RichText.Parse(line, size, rich);
                float w = 0;
                float h = size;
                foreach (var run in runs)
                {
                    w += InterfaceDrawer.Measure(run.Text, run.Size).X;
                    h = MathF.Max(h, run.Size);
                }
                h += 2;
                Lines.Add((runs, w, h));
                Height += h;
            }
        }
    }
}
