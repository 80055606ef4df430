/*
 * Converts byte strings, one byte in the low eight bits of each char, to Base64 text and back. The
 * encoder and the decoder's reverse table both draw on Alphabet, so they agree on the characters.
 * Decoding a string narrows it to bytes, runs the span decoder into a buffer of the largest
 * possible size, and turns the written part into chars through Latin-1. Malformed input gives -1
 * from the span decoder and DecodeError from the string one.
 */
using System.Text;

namespace Tools;

// Base64 of byte strings, and the reading of a Base64 body into bytes.
public static partial class Crypt
{
    private static readonly sbyte[] Base64Index = BuildBase64Index();


    public static string Base64Encode(string text)
    {
        int n = text.Length;
        if (n == 0)
        {
            return string.Empty;
        }

        return string.Create((n + 2) / 3 * 4, text, static (dst, src) =>
        {
            // Whole groups of three go first: length 5 gives full = 3 and leaves two for the
            // padded tail.
            int si = 0, di = 0, full = src.Length - src.Length % 3;
            for (; si < full; si += 3)
            {
                // The mask drops a char's high byte, so chars above 0xFF do not survive a round
                // trip. Bytes 77, 97, 110 give indices 19, 22, 5, 46.
                int v = (src[si] & 0xFF) << 16 | (src[si + 1] & 0xFF) << 8 | (src[si + 2] & 0xFF);
                dst[di++] = Alphabet[v >> 18];
                dst[di++] = Alphabet[(v >> 12) & 63];
                dst[di++] = Alphabet[(v >> 6) & 63];
                dst[di++] = Alphabet[v & 63];
            }

            int left = src.Length - full;
            if (left == 1)
            {
                // Eight bits fill two characters with four zero bits to spare, which the decoder
                // checks.
                int v = (src[si] & 0xFF) << 16;
                dst[di++] = Alphabet[v >> 18];
                dst[di++] = Alphabet[(v >> 12) & 63];
                dst[di++] = '=';
                dst[di] = '=';
            }
            else if (left == 2)
            {
                int v = (src[si] & 0xFF) << 16 | (src[si + 1] & 0xFF) << 8;
                dst[di++] = Alphabet[v >> 18];
                dst[di++] = Alphabet[(v >> 12) & 63];
                dst[di++] = Alphabet[(v >> 6) & 63];
                dst[di] = '=';
            }
        });
    }

    public static string Base64Decode(string text)
    {
        byte[] bytes = new byte[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A bare cast would keep the low byte and turn code 0x141 into 0x41.
            bytes[i] = c > 0xFF ? (byte)0 : (byte)c; // 0 is skipped like any other non-alphabet code
        }

        byte[] output = new byte[Base64DecodedMaxLength(bytes.Length)];
        int written = Base64Decode(bytes, output);
        return written < 0 ? DecodeError : Encoding.Latin1.GetString(output, 0, written);
    }

    /// <summary>The largest number of bytes <see cref="Base64Decode(ReadOnlySpan{byte}, Span{byte})"/> can write.</summary>
    public static int Base64DecodedMaxLength(int encodedLength) => encodedLength / 4 * 3;

    /// <summary>
    /// Decodes Base64 bytes into <paramref name="output"/>, skipping non-alphabet bytes.
    /// Returns the number of bytes written, or -1 when the text is malformed.
    /// </summary>
    public static int Base64Decode(ReadOnlySpan<byte> text, Span<byte> output)
    {
        // Base64DecodedMaxLength bytes of output are enough; on -1, earlier quartets may already
        // have been written there.
        int i = 0, o = 0;
        Span<int> c = stackalloc int[4];
        while (true)
        {
            int j = 0, padding = 0;
            while (j < 4)
            {
                if (i >= text.Length)
                {
                    // Only a quartet that has not begun may end the input.
                    return j == 0 ? o : -1;
                }

                int v = Base64Index[text[i++]];
                if (v == -1)
                {
                    continue;
                }

                if (v == -2)
                {
                    // The marker is still stored below, so the padding's position can be checked.
                    padding++;
                }

                c[j++] = v;
            }

            switch (padding)
            {
                case 0:
                    output[o++] = (byte)(c[0] << 2 | c[1] >> 4);
                    // The cast drops bits above the eighth: 22 << 4 | 5 >> 2 is 353, stored as 97.
                    output[o++] = (byte)(c[1] << 4 | c[2] >> 2);
                    output[o++] = (byte)(c[2] << 6 | c[3]);
                    break;
                case 1:
                    // The marker must come last, and the two bits that reach no byte must be zero.
                    if (c[3] != -2 || (c[2] & 3) != 0)
                    {
                        return -1;
                    }

                    output[o++] = (byte)(c[0] << 2 | c[1] >> 4);
                    output[o++] = (byte)(c[1] << 4 | c[2] >> 2);
                    break;
                case 2:
                    if (c[2] != -2 || c[3] != -2 || (c[1] & 15) != 0)
                    {
                        return -1;
                    }

                    output[o++] = (byte)(c[0] << 2 | c[1] >> 4);
                    break;
                default:
                    return -1;
            }
        }
    }

    /// <summary>Value 0-63 of a Base64 character, -2 for "=", -1 for anything else.</summary>
    public static int b64index(int c) => c is >= 0 and <= 0xFF ? Base64Index[c] : -1;

    private static sbyte[] BuildBase64Index()
    {
        var table = new sbyte[256];
        Array.Fill(table, (sbyte)-1);
        for (int i = 0; i < Alphabet.Length; i++)
        {
            table[Alphabet[i]] = (sbyte)i;
        }

        // A value apart from -1 lets padding fill a place in the quartet instead of being skipped.
        table['='] = -2;
        return table;
    }
}
