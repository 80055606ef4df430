/*
 * Computes an 8-byte digest from two 8-byte texts. Hmac64 reads them as word pairs, hmac repeats
 * those words to fill one 16-word block, digestMd5 mixes the block, and its four output words are
 * folded into two. The result matches neither standard MD5 nor standard HMAC, so a library call
 * cannot replace it.
 */
namespace Tools;

// The keyed 64-bit digest built on the MD5 steps.
public static partial class Crypt
{
    private static readonly uint[] k =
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

    /// <summary>
    /// One row for each group of 16 steps, indexed by step number like k.
    /// </summary>
    private static readonly int[] r =
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];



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
                // Picks the word order of the second group: step 16 reads word 81 % 16 = 1, step
                // 17 word 6.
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
            // The sum needs the old a, so a is replaced only afterwards; b already has its old
            // value saved in c. Additions wrap modulo 2^32.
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
            // The second word of each pair goes first, and the same four words fill the block four
            // times.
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
        // The return value is not needed: if either length is wrong, read64 clears both pairs, and
        // the digest is that of all-zero words.
        read64(x, y, xx, yy);
        hmac(xx, yy, result);
        return pushqword(result);
    }
}
