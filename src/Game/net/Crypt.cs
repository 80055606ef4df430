using System.Security.Cryptography;
using System.Text;

namespace Tools;

/// <summary>
/// Encodings, digests and ciphers of the login and gate handshake. Every operation takes and
/// returns byte strings: one char per byte, values 0-255.
/// </summary>
public static class Crypt
{
    public const int SMALL_CHUNK = 256;

    /// <summary>Diffie-Hellman modulus: 2^64 - 59, the largest prime below 2^64.</summary>
    public const ulong P = 0xFFFFFFFFFFFFFFC5UL;

    /// <summary>Diffie-Hellman generator.</summary>
    public const ulong G = 5;

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
    private const string HexDigits = "0123456789abcdef";

    /// <summary>The text that stands for a Base64 input that does not decode.</summary>
    public const string DecodeError = "error";

    public static readonly uint[] k =
    [
        0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee, 0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
        0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be, 0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
        0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa, 0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
        0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed, 0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
        0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c, 0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
        0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05, 0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
        0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039, 0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
        0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1, 0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
    ];

    public static readonly int[] r =
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    public static readonly uint[] LHS =
    [
        0x00000000, 0x00000001, 0x00000100, 0x00000101, 0x00010000, 0x00010001, 0x00010100, 0x00010101,
        0x01000000, 0x01000001, 0x01000100, 0x01000101, 0x01010000, 0x01010001, 0x01010100, 0x01010101,
    ];

    public static readonly uint[] RHS =
    [
        0x00000000, 0x01000000, 0x00010000, 0x01010000, 0x00000100, 0x01000100, 0x00010100, 0x01010100,
        0x00000001, 0x01000001, 0x00010001, 0x01010001, 0x00000101, 0x01000101, 0x00010101, 0x01010101,
    ];

    // The merged S-box and P tables are derived once from the standard DES boxes; their layout
    // (P applied, rotated left by one) is the one the round function below expects.
    public static readonly uint[] SB1 = DesTables.Merged(0);
    public static readonly uint[] SB2 = DesTables.Merged(1);
    public static readonly uint[] SB3 = DesTables.Merged(2);
    public static readonly uint[] SB4 = DesTables.Merged(3);
    public static readonly uint[] SB5 = DesTables.Merged(4);
    public static readonly uint[] SB6 = DesTables.Merged(5);
    public static readonly uint[] SB7 = DesTables.Merged(6);
    public static readonly uint[] SB8 = DesTables.Merged(7);

    private static readonly sbyte[] Base64Index = BuildBase64Index();

    // ---- Base64 -------------------------------------------------------------------------

    public static string Base64Encode(string text)
    {
        int n = text.Length;
        if (n == 0)
        {
            return string.Empty;
        }

        return string.Create((n + 2) / 3 * 4, text, static (dst, src) =>
        {
            int si = 0, di = 0, full = src.Length - src.Length % 3;
            for (; si < full; si += 3)
            {
                int v = (src[si] & 0xFF) << 16 | (src[si + 1] & 0xFF) << 8 | (src[si + 2] & 0xFF);
                dst[di++] = Alphabet[v >> 18];
                dst[di++] = Alphabet[(v >> 12) & 63];
                dst[di++] = Alphabet[(v >> 6) & 63];
                dst[di++] = Alphabet[v & 63];
            }

            int left = src.Length - full;
            if (left == 1)
            {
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
                    padding++;
                }

                c[j++] = v;
            }

            switch (padding)
            {
                case 0:
                    output[o++] = (byte)(c[0] << 2 | c[1] >> 4);
                    output[o++] = (byte)(c[1] << 4 | c[2] >> 2);
                    output[o++] = (byte)(c[2] << 6 | c[3]);
                    break;
                case 1:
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

        table['='] = -2;
        return table;
    }

    // ---- Hex and byte access ------------------------------------------------------------

    public static string ToHex(string text) => string.Create(text.Length * 2, text, static (dst, src) =>
    {
        for (int i = 0; i < src.Length; i++)
        {
            int b = src[i] & 0xFF;
            dst[2 * i] = HexDigits[b >> 4];
            dst[2 * i + 1] = HexDigits[b & 15];
        }
    });

    public static int GetByte(string s, int i) => s[i];

    public static uint GetUint32(byte[] b, int i) =>
        (uint)b[i] << 24 | (uint)b[i + 1] << 16 | (uint)b[i + 2] << 8 | b[i + 3];

    public static void PutUint32(uint n, byte[] b, int i)
    {
        b[i] = (byte)(n >> 24);
        b[i + 1] = (byte)(n >> 16);
        b[i + 2] = (byte)(n >> 8);
        b[i + 3] = (byte)n;
    }

    public static uint GetUint32Ex(byte[] b, int i) => GetUint32(b, i);

    public static void PutUint32Ex(uint n, byte[] b, int i) => PutUint32(n, b, i);

    // ---- 64-bit values in byte strings --------------------------------------------------

    /// <summary>Writes a 64-bit number as 8 bytes, least significant first.</summary>
    public static string push64(ulong r) => string.Create(8, r, static (dst, v) =>
    {
        for (int i = 0; i < 8; i++)
        {
            dst[i] = (char)((v >> (8 * i)) & 0xFF);
        }
    });

    /// <summary>Reads two 8-byte texts as pairs of little-endian words; false when a length is not 8.</summary>
    public static bool read64(string x, string y, uint[] xx, uint[] yy)
    {
        if (x.Length != 8 || y.Length != 8)
        {
            xx[0] = xx[1] = yy[0] = yy[1] = 0;
            return false;
        }

        xx[0] = LittleEndianWord(x, 0);
        xx[1] = LittleEndianWord(x, 4);
        yy[0] = LittleEndianWord(y, 0);
        yy[1] = LittleEndianWord(y, 4);
        return true;
    }

    /// <summary>Writes two words as 8 bytes, each word little-endian.</summary>
    public static string pushqword(uint[] result) => push64(result[0] | (ulong)result[1] << 32);

    private static uint LittleEndianWord(string s, int i) =>
        (uint)(s[i] & 0xFF) | (uint)(s[i + 1] & 0xFF) << 8 | (uint)(s[i + 2] & 0xFF) << 16 | (uint)(s[i + 3] & 0xFF) << 24;

    private static ulong ReadNumber(uint[] words) => words[0] | (ulong)words[1] << 32;

    // ---- Diffie-Hellman -----------------------------------------------------------------

    public static ulong mulModP(ulong a, ulong b)
    {
        a = a >= P ? a % P : a; // the doubling below needs a < P
        ulong m = 0;
        while (b != 0)
        {
            if ((b & 1) != 0)
            {
                ulong t = P - a;
                m = m >= t ? m - t : m + a;
            }

            a = a >= P - a ? a * 2 - P : a * 2;
            b >>= 1;
        }

        return m;
    }

    public static ulong powModP(ulong a, ulong b)
    {
        // Exponent 0 once recursed without end (b / 2 stays 0) and overflowed the stack.
        if (b == 0)
        {
            return 1;
        }

        a = a >= P ? a % P : a;
        if (b == 1)
        {
            return a;
        }

        ulong t = powModP(a, b >> 1);
        t = mulModP(t, t);
        if ((b & 1) != 0)
        {
            t = mulModP(t, a);
        }

        return t;
    }

    public static ulong powmodp(ulong a, ulong b)
    {
        if (a > P)
        {
            a %= P;
        }

        return powModP(a, b);
    }

    /// <summary>A fresh random 8-byte private key: bytes 0-126, never all zero.</summary>
    public static string RandomKey() => RandomKey(static () => RandomNumberGenerator.GetInt32(0, 127));

    /// <summary>A key from the given source of values 0-126.</summary>
    internal static string RandomKey(Func<int> next)
    {
        Span<char> key = stackalloc char[8];
        int x = 0;
        for (int i = 0; i < 8; i++)
        {
            int v = next();
            key[i] = (char)v;
            x ^= v;
        }

        if (x == 0)
        {
            // Setting the low bit keeps the key from being all zero; 126 would become 127, so it steps down.
            key[0] = key[0] == 126 ? (char)125 : (char)(key[0] | 1);
        }

        return new string(key);
    }

    /// <summary>The public key G^x mod P of an 8-byte private key; empty for a wrong length, "Can't be 0" for zero.</summary>
    public static string DhExchange(string x)
    {
        if (x.Length != 8)
        {
            return string.Empty;
        }

        ulong n = LittleEndianWord(x, 0) | (ulong)LittleEndianWord(x, 4) << 32;
        return n == 0 ? "Can't be 0" : push64(powmodp(G, n));
    }

    /// <summary>The shared secret from the peer's public key <paramref name="x"/> and the own private key <paramref name="y"/>.</summary>
    public static string DhSecret(string x, string y)
    {
        uint[] xx = new uint[2], yy = new uint[2];
        if (!read64(x, y, xx, yy))
        {
            return string.Empty;
        }

        ulong peer = ReadNumber(xx), own = ReadNumber(yy);
        return peer == 0 || own == 0 ? string.Empty : push64(powmodp(peer, own));
    }

    // ---- Key hash -----------------------------------------------------------------------

    public static string hashKey(string key)
    {
        byte[] result = new byte[8];
        Hash(key, key.Length, result);
        return Encoding.Latin1.GetString(result);
    }

    /// <summary>DJB and JS hashes of the first <paramref name="sz"/> chars, written little-endian into <paramref name="key"/>.</summary>
    public static void Hash(string str, int sz, byte[] key)
    {
        uint djb = 5381, js = 1315423911;
        for (int i = 0; i < sz; i++)
        {
            uint c = str[i];
            djb = djb * 33 + c;
            js ^= (js << 5) + c + (js >> 2);
        }

        for (int i = 0; i < 4; i++)
        {
            key[i] = (byte)(djb >> (8 * i));
            key[i + 4] = (byte)(js >> (8 * i));
        }
    }

    // ---- Keyed 64-bit digest ------------------------------------------------------------

    public static uint LEFTROTATE(uint x, int c) => x << c | x >> (32 - c);

    /// <summary>The 64 MD5 steps over 16 words, without padding or final addition.</summary>
    public static void digestMd5(uint[] w, uint[] result)
    {
        uint a = 0x67452301, b = 0xefcdab89, c = 0x98badcfe, d = 0x10325476;
        for (int i = 0; i < 64; i++)
        {
            uint f;
            int g;
            if (i < 16)
            {
                f = (b & c) | (~b & d);
                g = i;
            }
            else if (i < 32)
            {
                f = (d & b) | (~d & c);
                g = (5 * i + 1) % 16;
            }
            else if (i < 48)
            {
                f = b ^ c ^ d;
                g = (3 * i + 5) % 16;
            }
            else
            {
                f = c ^ (b | ~d);
                g = 7 * i % 16;
            }

            uint temp = d;
            d = c;
            c = b;
            b += LEFTROTATE(a + f + k[i] + w[g], r[i]);
            a = temp;
        }

        result[0] = a;
        result[1] = b;
        result[2] = c;
        result[3] = d;
    }

    public static void hmac(uint[] x, uint[] y, uint[] result)
    {
        uint[] w = new uint[16];
        for (int i = 0; i < 16; i += 4)
        {
            w[i] = x[1];
            w[i + 1] = x[0];
            w[i + 2] = y[1];
            w[i + 3] = y[0];
        }

        uint[] rr = new uint[4];
        digestMd5(w, rr);
        result[0] = rr[2] ^ rr[3];
        result[1] = rr[0] ^ rr[1];
    }

    /// <summary>The 8-byte keyed digest of <paramref name="x"/> under <paramref name="y"/>; wrong lengths count as zero.</summary>
    public static string Hmac64(string x, string y)
    {
        uint[] xx = new uint[2], yy = new uint[2], result = new uint[2];
        read64(x, y, xx, yy);
        hmac(xx, yy, result);
        return pushqword(result);
    }

    // ---- DES ----------------------------------------------------------------------------

    /// <summary>
    /// DES-ECB of <paramref name="text"/> under an 8-byte key; the last block is padded with 0x80 and
    /// zeros and is always present. An empty text is returned for a key that is not 8 bytes long.
    /// </summary>
    public static string Desencode(string key, string text)
    {
        if (key.Length != 8)
        {
            return string.Empty;
        }

        uint[] sk = new uint[32];
        desKey(Encoding.Latin1.GetBytes(key), sk);

        int full = text.Length / 8 * 8;
        byte[] input = new byte[full + 8];
        for (int i = 0; i < text.Length; i++)
        {
            input[i] = (byte)text[i];
        }

        input[text.Length] = 0x80;
        byte[] output = new byte[input.Length];
        for (int i = 0; i < input.Length; i += 8)
        {
            desCrypt(sk, input, i, output, i);
        }

        return Encoding.Latin1.GetString(output);
    }

    /// <summary>Builds the 32 round-key words of the standard key schedule.</summary>
    public static void desKey(byte[] key, uint[] SK) => DesMainKs(SK, key);

    public static void DesMainKs(uint[] SK, byte[] key)
    {
        uint x = GetUint32(key, 0);
        uint y = GetUint32(key, 4);

        // Permuted choice 1.
        uint t = ((y >> 4) ^ x) & 0x0F0F0F0F;
        x ^= t;
        y ^= t << 4;
        t = (y ^ x) & 0x10101010;
        x ^= t;
        y ^= t;

        x = (LHS[x & 0xF] << 3) | (LHS[(x >> 8) & 0xF] << 2) | (LHS[(x >> 16) & 0xF] << 1) | LHS[(x >> 24) & 0xF]
            | (LHS[(x >> 5) & 0xF] << 7) | (LHS[(x >> 13) & 0xF] << 6) | (LHS[(x >> 21) & 0xF] << 5) | (LHS[(x >> 29) & 0xF] << 4);
        y = (RHS[(y >> 1) & 0xF] << 3) | (RHS[(y >> 9) & 0xF] << 2) | (RHS[(y >> 17) & 0xF] << 1) | RHS[(y >> 25) & 0xF]
            | (RHS[(y >> 4) & 0xF] << 7) | (RHS[(y >> 12) & 0xF] << 6) | (RHS[(y >> 20) & 0xF] << 5) | (RHS[(y >> 28) & 0xF] << 4);
        x &= 0x0FFFFFFF;
        y &= 0x0FFFFFFF;

        for (int i = 0, s = 0; i < 16; i++)
        {
            int shift = i < 2 || i == 8 || i == 15 ? 1 : 2;
            x = ((x << shift) | (x >> (28 - shift))) & 0x0FFFFFFF;
            y = ((y << shift) | (y >> (28 - shift))) & 0x0FFFFFFF;

            SK[s++] = ((x << 4) & 0x24000000) | ((x << 28) & 0x10000000)
                | ((x << 14) & 0x08000000) | ((x << 18) & 0x02080000)
                | ((x << 6) & 0x01000000) | ((x << 9) & 0x00200000)
                | ((x >> 1) & 0x00100000) | ((x << 10) & 0x00040000)
                | ((x << 2) & 0x00020000) | ((x >> 10) & 0x00010000)
                | ((y >> 13) & 0x00002000) | ((y >> 4) & 0x00001000)
                | ((y << 6) & 0x00000800) | ((y >> 1) & 0x00000400)
                | ((y >> 14) & 0x00000200) | (y & 0x00000100)
                | ((y >> 5) & 0x00000020) | ((y >> 10) & 0x00000010)
                | ((y >> 3) & 0x00000008) | ((y >> 18) & 0x00000004)
                | ((y >> 26) & 0x00000002) | ((y >> 24) & 0x00000001);

            SK[s++] = ((x << 15) & 0x20000000) | ((x << 17) & 0x10000000)
                | ((x << 10) & 0x08000000) | ((x << 22) & 0x04000000)
                | ((x >> 2) & 0x02000000) | ((x << 1) & 0x01000000)
                | ((x << 16) & 0x00200000) | ((x << 11) & 0x00100000)
                | ((x << 3) & 0x00080000) | ((x >> 6) & 0x00040000)
                | ((x << 15) & 0x00020000) | ((x >> 4) & 0x00010000)
                | ((y >> 2) & 0x00002000) | ((y << 8) & 0x00001000)
                | ((y >> 14) & 0x00000808) | ((y >> 9) & 0x00000400)
                | (y & 0x00000200) | ((y << 7) & 0x00000100)
                | ((y >> 7) & 0x00000020) | ((y >> 3) & 0x00000011)
                | ((y << 2) & 0x00000004) | ((y >> 21) & 0x00000002);
        }
    }

    /// <summary>Initial permutation of the two block halves (with the one-bit rotation of the merged tables).</summary>
    public static void desIP(ref uint x, ref uint y)
    {
        uint t = ((x >> 4) ^ y) & 0x0F0F0F0F; y ^= t; x ^= t << 4;
        t = ((x >> 16) ^ y) & 0x0000FFFF; y ^= t; x ^= t << 16;
        t = ((y >> 2) ^ x) & 0x33333333; x ^= t; y ^= t << 2;
        t = ((y >> 8) ^ x) & 0x00FF00FF; x ^= t; y ^= t << 8;
        y = (y << 1) | (y >> 31);
        t = (x ^ y) & 0xAAAAAAAA; y ^= t; x ^= t;
        x = (x << 1) | (x >> 31);
    }

    /// <summary>Final permutation, the inverse of <see cref="desIP"/>.</summary>
    public static void desFP(ref uint x, ref uint y)
    {
        x = (x << 31) | (x >> 1);
        uint t = (x ^ y) & 0xAAAAAAAA; x ^= t; y ^= t;
        y = (y << 31) | (y >> 1);
        t = ((y >> 8) ^ x) & 0x00FF00FF; x ^= t; y ^= t << 8;
        t = ((y >> 2) ^ x) & 0x33333333; x ^= t; y ^= t << 2;
        t = ((x >> 16) ^ y) & 0x0000FFFF; y ^= t; x ^= t << 16;
        t = ((x >> 4) ^ y) & 0x0F0F0F0F; y ^= t; x ^= t << 4;
    }

    /// <summary>One DES round using the round-key pair at <paramref name="sk"/>.</summary>
    public static void desRound(uint[] SK, int sk, uint x, ref uint y)
    {
        uint t = SK[sk] ^ x;
        y ^= SB8[t & 0x3F] ^ SB6[(t >> 8) & 0x3F] ^ SB4[(t >> 16) & 0x3F] ^ SB2[(t >> 24) & 0x3F];
        t = SK[sk + 1] ^ ((x << 28) | (x >> 4));
        y ^= SB7[t & 0x3F] ^ SB5[(t >> 8) & 0x3F] ^ SB3[(t >> 16) & 0x3F] ^ SB1[(t >> 24) & 0x3F];
    }

    /// <summary>Encrypts one 8-byte block.</summary>
    public static void desCrypt(uint[] SK, byte[] input, int inputStart, byte[] output, int outputStart)
    {
        uint x = GetUint32(input, inputStart);
        uint y = GetUint32(input, inputStart + 4);
        desIP(ref x, ref y);
        for (int i = 0; i < 32; i += 4)
        {
            desRound(SK, i, y, ref x);
            desRound(SK, i + 2, x, ref y);
        }

        desFP(ref y, ref x);
        PutUint32(y, output, outputStart);
        PutUint32(x, output, outputStart + 4);
    }
}
