/*
 * Encrypts byte strings with DES in ECB mode. Desencode pads the text, has the key schedule fill
 * 32 round-key words once, then passes each 8-byte block through desCrypt, which applies the
 * initial permutation, sixteen rounds and the final permutation to two 32-bit halves. The schedule
 * and the round must agree on the layout of the key words, and both permutations must match the
 * one-bit rotation built into the SB tables, so none of these can be changed alone.
 */
using System.Text;

namespace Tools;

// DES encryption of the handshake.
public static partial class Crypt
{
    /// <summary>
    /// Spreads a 4-bit index over four bytes, index bit 0 landing in bit 0 and index bit 3 in bit
    /// 24, so LHS[5] is 0x00010001. The key schedule ORs shifted entries together to gather key
    /// bits.
    /// </summary>
    private static readonly uint[] LHS =
    [
        0x00000000, 0x00000001, 0x00000100, 0x00000101, 0x00010000, 0x00010001, 0x00010100, 0x00010101,
        0x01000000, 0x01000001, 0x01000100, 0x01000101, 0x01010000, 0x01010001, 0x01010100, 0x01010101,
    ];

    /// <summary>
    /// The mirror image of LHS: index bit 0 lands in bit 24 and index bit 3 in bit 0, so RHS[5] is
    /// 0x01000100.
    /// </summary>
    private static readonly uint[] RHS =
    [
        0x00000000, 0x01000000, 0x00010000, 0x01010000, 0x00000100, 0x01000100, 0x00010100, 0x01010100,
        0x00000001, 0x01000001, 0x00010001, 0x01010001, 0x00000101, 0x01000101, 0x00010101, 0x01010101,
    ];

    // The merged S-box and P tables are derived once from the standard DES boxes; their layout
    // (P applied, rotated left by one) is the one the round function below expects.
    private static readonly uint[] SB1 = DesTables.Merged(0);
    private static readonly uint[] SB2 = DesTables.Merged(1);
    private static readonly uint[] SB3 = DesTables.Merged(2);
    private static readonly uint[] SB4 = DesTables.Merged(3);
    private static readonly uint[] SB5 = DesTables.Merged(4);
    private static readonly uint[] SB6 = DesTables.Merged(5);
    private static readonly uint[] SB7 = DesTables.Merged(6);
    private static readonly uint[] SB8 = DesTables.Merged(7);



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

        // Rounds down to whole blocks, and the extra 8 bytes leave room for the 0x80 marker. Five
        // chars give 8 bytes with the marker at index 5; eight chars give 16, the second block
        // being padding only.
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
        // This exchange leaves the key's parity bits at bit 4 of each byte of x and bit 0 of each
        // byte of y, where the lookups below do not pick them up.
        t = (y ^ x) & 0x10101010;
        x ^= t;
        y ^= t;

        x = (LHS[x & 0xF] << 3) | (LHS[(x >> 8) & 0xF] << 2) | (LHS[(x >> 16) & 0xF] << 1) | LHS[(x >> 24) & 0xF]
            | (LHS[(x >> 5) & 0xF] << 7) | (LHS[(x >> 13) & 0xF] << 6) | (LHS[(x >> 21) & 0xF] << 5) | (LHS[(x >> 29) & 0xF] << 4);
        y = (RHS[(y >> 1) & 0xF] << 3) | (RHS[(y >> 9) & 0xF] << 2) | (RHS[(y >> 17) & 0xF] << 1) | RHS[(y >> 25) & 0xF]
            | (RHS[(y >> 4) & 0xF] << 7) | (RHS[(y >> 12) & 0xF] << 6) | (RHS[(y >> 20) & 0xF] << 5) | (RHS[(y >> 28) & 0xF] << 4);
        // The shifted table entries reach up to bit 31. The rotations below work on 28-bit halves
        // and need the top four bits clear.
        x &= 0x0FFFFFFF;
        y &= 0x0FFFFFFF;

        for (int i = 0, s = 0; i < 16; i++)
        {
            // Rounds 0, 1, 8 and 15 rotate by one and the other twelve by two, 28 in total, so
            // both halves end where they began.
            int shift = i < 2 || i == 8 || i == 15 ? 1 : 2;
            x = ((x << shift) | (x >> (28 - shift))) & 0x0FFFFFFF;
            y = ((y << shift) | (y >> (28 - shift))) & 0x0FFFFFFF;

            // Permuted choice 2 fills the low six bits of each byte. This first word of the pair
            // serves SB2, SB4, SB6 and SB8, the second the odd-numbered boxes, as desRound reads
            // them.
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
        // The rotation of y has to come before the exchange of odd bits and that of x after it;
        // desFP undoes the steps in exactly the reverse order.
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
        // Rotating x right by four lines up the six-bit groups that lie between those read above.
        // Neighbouring groups share two bits, which gives the DES expansion without a separate
        // step.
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
            // The halves trade roles between the two calls instead of being swapped. Each pass
            // uses four key words for two rounds, so eight passes make sixteen rounds.
            desRound(SK, i, y, ref x);
            desRound(SK, i + 2, x, ref y);
        }

        // The halves go in crossed over and y is written first, because DES does not swap them
        // after its last round.
        desFP(ref y, ref x);
        PutUint32(y, output, outputStart);
        PutUint32(x, output, outputStart + 4);
    }
}
