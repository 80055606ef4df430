using System.Text;

namespace KnightLane.Engine.Logging;

/// <summary>
/// How text sinks (interface text, 3-D text, the log) show strings that came from scripts:
/// script strings arrive one char per byte, so a string whose chars are all at most 0xFF and
/// form valid UTF-8 with multi-byte sequences is shown as that UTF-8 text.
/// </summary>
public static class DisplayText
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static string ForDisplay(string text)
    {
        bool hasHigh = false;
        foreach (char c in text)
        {
            if (c > 0xFF)
            {
                return text;
            }
            hasHigh |= c >= 0x80;
        }
        if (!hasHigh)
        {
            return text;
        }
        byte[] bytes = Encoding.Latin1.GetBytes(text);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return text; // not UTF-8: plain Latin-1 text or a binary string
        }
    }
}
