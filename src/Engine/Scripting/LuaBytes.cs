using System.Text;
using System.Text.Unicode;

namespace KnightLane.Engine.Scripting;

/// <summary>
/// The one rule for strings crossing the Lua boundary: Lua strings are byte strings and
/// reach native code as one char per byte (Latin-1); native strings go to Lua as Latin-1
/// bytes when every char fits in a byte, otherwise as UTF-8.
/// </summary>
public static class LuaBytes
{
    /// <summary>One char per byte, so every byte string round-trips exactly.</summary>
    public static string FromLua(ReadOnlySpan<byte> bytes) => Encoding.Latin1.GetString(bytes);

    /// <summary>The bytes Lua receives for <paramref name="text"/>.</summary>
    public static byte[] ToLuaBytes(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = new byte[ByteCount(text)];
        Encode(text, bytes);
        return bytes;
    }

    /// <summary>
    /// Text for a display sink (interface text, the log): a byte string that holds valid
    /// UTF-8 with multi-byte sequences is shown as that UTF-8 text; anything else unchanged.
    /// </summary>
    public static string ForDisplay(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hasHighByte = false;
        foreach (var c in text)
        {
            if (c > 0xFF)
            {
                return text;
            }

            hasHighByte |= c >= 0x80;
        }

        if (!hasHighByte)
        {
            return text;
        }

        var bytes = Encoding.Latin1.GetBytes(text);
        return Utf8.IsValid(bytes) ? Encoding.UTF8.GetString(bytes) : text;
    }

    /// <summary>Source text without a leading UTF-8 byte-order mark, which Lua's loader would reject.</summary>
    internal static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> source) =>
        source.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? source[3..] : source;

    /// <summary>Number of bytes <see cref="Encode"/> writes for <paramref name="text"/>.</summary>
    internal static int ByteCount(string text) =>
        FitsLatin1(text) ? text.Length : Encoding.UTF8.GetByteCount(text);

    /// <summary>Writes the Lua bytes of <paramref name="text"/> into <paramref name="destination"/>.</summary>
    internal static int Encode(string text, Span<byte> destination) =>
        FitsLatin1(text)
            ? Encoding.Latin1.GetBytes(text, destination)
            : Encoding.UTF8.GetBytes(text, destination);

    private static bool FitsLatin1(string text) => !text.AsSpan().ContainsAnyExceptInRange('\0', '\u00FF');
}
