using System.Text;

namespace KnightLane.Engine.Logging;

/// <summary>Keeps log entries readable: an entry over <see cref="MaxBytes"/> of UTF-8 is cut and says how much went.</summary>
public static class EntryCut
{
    public const int MaxBytes = 8 * 1024;

    /// <summary>The entry, or its first <see cref="MaxBytes"/> bytes (whole chars) followed by " (N bytes cut)".</summary>
    public static string Apply(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= MaxBytes / 3 || Encoding.UTF8.GetByteCount(text) <= MaxBytes)
        {
            return text;
        }

        int keep = 0;
        int bytes = 0;
        while (keep < text.Length)
        {
            int step = char.IsSurrogatePair(text, keep) ? 2 : 1;
            int size = Encoding.UTF8.GetByteCount(text.AsSpan(keep, step));
            if (bytes + size > MaxBytes)
            {
                break;
            }

            bytes += size;
            keep += step;
        }

        int cut = Encoding.UTF8.GetByteCount(text.AsSpan(keep));
        return string.Concat(text.AsSpan(0, keep), $" ({cut} bytes cut)");
    }
}
