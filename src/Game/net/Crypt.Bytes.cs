namespace Tools;

// Hex text and the byte and word access of byte strings.
public static partial class Crypt
{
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
}
