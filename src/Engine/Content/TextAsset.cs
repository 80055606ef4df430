using System.Text;

namespace KnightLane.Engine.Content;

/// <summary>A text or binary file of the content; <see cref="Text"/> is its bytes read as UTF-8.</summary>
public sealed class TextAsset : Asset
{
    private string? text;
    private byte[]? textUtf8;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    public string Text => text ??= DecodeUtf8(Bytes);

    /// <summary><see cref="Text"/> encoded as UTF-8 again (no byte-order mark, bad sequences as U+FFFD), made once: each script instance runs it.</summary>
    public byte[] TextUtf8 => textUtf8 ??= Encoding.UTF8.GetBytes(Text);

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }
}
