using System.Globalization;
using System.Numerics;
using System.Text;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.UI;

/// <summary>
/// The markup of interface text: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; or &lt;color=name&gt; and
/// &lt;size=N&gt;, each closed by its end tag. Anything else between angle brackets is plain text.
/// </summary>
public static class RichText
{
    /// <summary>The length of a tag starting at <paramref name="index"/>, or 0 when no tag starts there.</summary>
    public static int TagLength(string text, int index)
    {
        if (index >= text.Length || text[index] != '<')
        {
            return 0;
        }
        int end = text.IndexOf('>', index + 1);
        if (end < 0)
        {
            return 0;
        }
        var body = text.AsSpan(index + 1, end - index - 1);
        if (body.Length > 0 && body[0] == '/')
        {
            body = body[1..];
            return body is "b" or "i" or "color" or "size" ? end - index + 1 : 0;
        }
        if (body is "b" or "i")
        {
            return end - index + 1;
        }
        if ((body.StartsWith("color=") && body.Length > 6) || (body.StartsWith("size=") && int.TryParse(body[5..], out _)))
        {
            return end - index + 1;
        }
        return 0;
    }

    /// <summary>The number of characters shown, tags not counted.</summary>
    public static int VisibleLength(string text)
    {
        int n = 0;
        for (int i = 0; i < text.Length;)
        {
            int tag = TagLength(text, i);
            if (tag > 0)
            {
                i += tag;
                continue;
            }
            n++;
            i++;
        }
        return n;
    }

    /// <summary>The text with only its first <paramref name="visible"/> shown characters, every tag kept so the markup stays balanced.</summary>
    public static string Typed(string text, int visible)
    {
        if (visible >= VisibleLength(text))
        {
            return text;
        }
        var sb = new StringBuilder(text.Length);
        int shown = 0;
        for (int i = 0; i < text.Length;)
        {
            int tag = TagLength(text, i);
            if (tag > 0)
            {
                sb.Append(text, i, tag);
                i += tag;
                continue;
            }
            if (shown < visible)
            {
                sb.Append(text[i]);
                shown++;
            }
            i++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Splits one line of text into styled runs. Tags nest; an end tag closes the latest open tag of
    /// its kind. Without <paramref name="markup"/> the whole line is one plain run.
    /// </summary>
    public static List<RichTextRun> Parse(string line, int baseSize, bool markup = true)
    {
        var runs = new List<RichTextRun>();
        if (!markup)
        {
            runs.Add(new RichTextRun(line, baseSize, null, false, false));
            return runs;
        }
        var sizes = new List<int>();
        var colors = new List<Color>();
        int bold = 0;
        int italic = 0;
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length > 0)
            {
                runs.Add(new RichTextRun(sb.ToString(), sizes.Count > 0 ? sizes[^1] : baseSize, colors.Count > 0 ? colors[^1] : null, bold > 0, italic > 0));
                sb.Clear();
            }
        }
        for (int i = 0; i < line.Length;)
        {
            int tag = TagLength(line, i);
            if (tag == 0)
            {
                sb.Append(line[i++]);
                continue;
            }
            Flush();
            string body = line.Substring(i + 1, tag - 2);
            i += tag;
            switch (body)
            {
                case "b": bold++; break;
                case "/b": bold = Math.Max(0, bold - 1); break;
                case "i": italic++; break;
                case "/i": italic = Math.Max(0, italic - 1); break;
                case "/size": Pop(sizes); break;
                case "/color": Pop(colors); break;
                default:
                    if (body.StartsWith("size=", StringComparison.Ordinal))
                    {
                        sizes.Add(int.Parse(body.AsSpan(5), CultureInfo.InvariantCulture));
                    }
                    else if (ParseColor(body[6..]) is { } c)
                    {
                        colors.Add(c);
                    }
                    else
                    {
                        colors.Add(colors.Count > 0 ? colors[^1] : Color.White); // an unknown colour keeps the current one until its end tag
                    }
                    break;
            }
        }
        Flush();
        return runs;
    }

    /// <summary>The size of a block of lines: the widest line, and the lines' heights added (each as tall as its largest run).</summary>
    public static Vector2 MeasureBlock(string text, int baseSize, bool markup, Func<string, int, Vector2> measure)
    {
        float width = 0;
        float height = 0;
        foreach (var line in text.Split('\n'))
        {
            float w = 0;
            float h = measure("", baseSize).Y;
            foreach (var run in Parse(line, baseSize, markup))
            {
                var size = measure(run.Text, run.Size);
                w += size.X;
                h = MathF.Max(h, size.Y);
            }
            width = MathF.Max(width, w);
            height += h;
        }
        return new Vector2(width, height);
    }

    /// <summary>"#rrggbb", "#rrggbbaa" or one of the common colour names; null when it is neither.</summary>
    public static Color? ParseColor(string value)
    {
        string v = value.Trim('"', '\'');
        if (v.StartsWith('#'))
        {
            try
            {
                return Color.FromHex(v);
            }
            catch (FormatException)
            {
                return null;
            }
        }
        return v.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            _ => null,
        };
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0)
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text) => StripTo(text, new StringBuilder(text.Length)).ToString();

    private static StringBuilder StripTo(string text, StringBuilder sb)
    {
        for (int i = 0; i < text.Length;)
        {
            int tag = TagLength(text, i);
            if (tag > 0)
            {
                i += tag;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb;
    }
}
