using System.Text;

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
