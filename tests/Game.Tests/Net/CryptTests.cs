using System.Text;
using Tools;

namespace KnightLane.Game.Tests.Net;

public class CryptTests
{
    /// <summary>
    /// No public static field may be an array: even a readonly one would let callers overwrite its
    /// elements.
    /// </summary>
    [Fact]
    public void Its_tables_were_writable_by_any_script()
    {
        var arrays = typeof(Crypt).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType.IsArray).Select(f => f.Name);
        Assert.Empty(arrays);
    }

    private static string Bytes(string hex) => Encoding.Latin1.GetString(Convert.FromHexString(hex));

    private static string Hex(string bytes) => Convert.ToHexString(Encoding.Latin1.GetBytes(bytes)).ToLowerInvariant();

    [Theory]
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foo", "Zm9v")]
    [InlineData("foob", "Zm9vYg==")]
    [InlineData("fooba", "Zm9vYmE=")]
    [InlineData("foobar", "Zm9vYmFy")]
    public void Base64_matches_the_standard_test_vectors_both_ways(string plain, string encoded)
    {
        Assert.Equal(encoded, Crypt.Base64Encode(plain));
        Assert.Equal(plain, Crypt.Base64Decode(encoded));
    }

    [Fact]
    public void Base64_round_trips_every_byte_value()
    {
        string all = new(Enumerable.Range(0, 256).Select(i => (char)i).ToArray());
        Assert.Equal(Convert.ToBase64String(Encoding.Latin1.GetBytes(all)), Crypt.Base64Encode(all));
        Assert.Equal(all, Crypt.Base64Decode(Crypt.Base64Encode(all)));
    }

    /// <summary>
    /// Failure is the literal text "error", not an exception. In "Zm9=" the last value is 61,
    /// binary 111101, whose two unused low bits are 01 and not zero, so it is refused.
    /// </summary>
    [Theory]
    [InlineData("Zm9v\r\n", "foo")]           // a line end after the last quartet
    [InlineData(" Zm\n9v YmFy\t", "foobar")]  // blanks and breaks anywhere
    [InlineData("Zm9v!Zg==", "foof")]         // any non-alphabet char is skipped
    [InlineData("Zg==Zm8=", "ffo")]           // decoding goes on after a padded quartet
    [InlineData("Zm9", "error")]              // ends inside a quartet
    [InlineData("Zm9vY", "error")]
    [InlineData("Z===", "error")]             // three padding chars
    [InlineData("Zm=v", "error")]             // one "=" not in fourth place
    [InlineData("Z=g=", "error")]             // two "=" not in third and fourth place
    [InlineData("Zh==", "error")]             // low bits of the last value not zero
    [InlineData("Zm9=", "error")]
    public void Base64Decode_skips_foreign_chars_and_rejects_broken_padding(string text, string expected)
    {
        Assert.Equal(expected, Crypt.Base64Decode(text));
    }

    [Fact]
    public void ToHex_writes_two_lower_case_digits_per_byte()
    {
        Assert.Equal("00ff7f0a", Crypt.ToHex(Bytes("00ff7f0a")));
    }

    /// <summary>
    /// The result is 8 bytes for any of these texts, the empty one included.
    /// </summary>
    [Theory]
    [InlineData("abc", "8b5c880ba1179b1a")]
    [InlineData("", "05150000a7c6674e")]
    public void HashKey_gives_known_answers(string text, string expectedHex)
    {
        Assert.Equal(expectedHex, Hex(Crypt.hashKey(text)));
    }

    [Theory]
    [InlineData("133457799bbcdff1", "0123456789abcdef", "85e813540f0ab405")]
    [InlineData("0123456789abcdef", "4e6f772069732074", "3fa40e8a984d4815")]
    [InlineData("0e329232ea6d0d73", "8787878787878787", "0000000000000000")]
    public void Desencode_first_block_is_standard_des(string keyHex, string blockHex, string cipherHex)
    {
        string cipher = Crypt.Desencode(Bytes(keyHex), Bytes(blockHex));
        // A full 8-byte block gains a whole block of padding, giving 16 bytes, so only the first
        // half is compared with the standard answer.
        Assert.Equal(16, cipher.Length);
        Assert.Equal(cipherHex, Hex(cipher[..8]));
    }

    /// <summary>
    /// The length grows to (length / 8 + 1) * 8: 7 gives 8, while 8 gives 16.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(7, 8)]
    [InlineData(8, 16)]
    [InlineData(16, 24)]
    public void Desencode_always_appends_a_padded_block(int length, int expected)
    {
        string key = Bytes("133457799bbcdff1");
        string text = new('a', length);
        string cipher = Crypt.Desencode(key, text);
        Assert.Equal(expected, cipher.Length);

        // The last block is the encryption of the tail, 0x80 and zero bytes.
        string tail = text[(length / 8 * 8)..] + "\u0080";
        tail = tail.PadRight(8, '\0');
        // The padded tail is itself 8 bytes, so its own encryption gains another block, cut off by
        // [..8]. Equality for length 16 also shows that a block does not depend on those before
        // it.
        Assert.Equal(Crypt.Desencode(key, tail)[..8], cipher[^8..]);
    }

    [Fact]
    public void Desencode_refuses_a_key_of_the_wrong_length()
    {
        // A key that is not 8 bytes long yields an empty string, so callers must check for that
        // instead of catching an exception.
        Assert.Equal("", Crypt.Desencode("short", "data"));
        Assert.Equal("", Crypt.Desencode("", "data"));
    }

    [Fact]
    public void Diffie_hellman_agrees_on_both_sides()
    {
        for (int i = 0; i < 20; i++)
        {
            string a = Crypt.RandomKey(), b = Crypt.RandomKey();
            // Each side combines the other's public value with its own private key; swapping the
            // roles must give the same 8 bytes.
            string secretA = Crypt.DhSecret(Crypt.DhExchange(b), a);
            string secretB = Crypt.DhSecret(Crypt.DhExchange(a), b);
            Assert.Equal(8, secretA.Length);
            Assert.Equal(secretA, secretB);
        }
    }

    [Fact]
    public void Diffie_hellman_public_key_is_the_generator_power()
    {
        // x = 1 gives G itself; x = 2 gives G squared, both far below the modulus.
        Assert.Equal(Crypt.push64(5), Crypt.DhExchange(Crypt.push64(1)));
        // push64 packs a number into the 8-char form that keys use, so the generator 5 squared is
        // expected as the packed 25.
        Assert.Equal(Crypt.push64(25), Crypt.DhExchange(Crypt.push64(2)));
        // (P - 1)^2 = 1 mod P exercises the overflow-free doubling.
        Assert.Equal(1UL, Crypt.mulModP(Crypt.P - 1, Crypt.P - 1));
    }

    /// <summary>
    /// The two refusals differ: a key of the wrong length gives an empty string, an all-zero key
    /// gives a message.
    /// </summary>
    [Theory]
    [InlineData("1234567", "")]
    [InlineData("\0\0\0\0\0\0\0\0", "Can't be 0")]
    public void DhExchange_marks_bad_private_keys(string key, string expected)
    {
        Assert.Equal(expected, Crypt.DhExchange(key));
    }

    [Theory]
    [InlineData("\0\0\0\0\0\0\0\0", "abcdefgh")]
    [InlineData("abcdefgh", "\0\0\0\0\0\0\0\0")]
    [InlineData("abcdefg", "abcdefgh")]
    public void DhSecret_is_empty_for_zero_or_short_keys(string x, string y)
    {
        Assert.Equal("", Crypt.DhSecret(x, y));
    }

    [Fact]
    public void RandomKey_is_never_zero_and_stays_below_127()
    {
        for (int i = 0; i < 2000; i++)
        {
            string key = Crypt.RandomKey();
            Assert.Equal(8, key.Length);
            Assert.All(key, c => Assert.InRange(c, 0, 126));
            Assert.Contains(key, c => c != 0);
        }
    }

    /// <summary>
    /// When the exclusive-or of all eight bytes is zero, the first byte is changed: 4 becomes 4 | 1
    /// = 5, but 126 becomes 125 because 127 is out of range.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0 }, "\u0001\0\0\0\0\0\0\0")]
    [InlineData(new[] { 126, 0, 0, 0, 0, 0, 0, 126 }, "\u007d\0\0\0\0\0\0\u007e")] // 126 | 1 would leave the range
    [InlineData(new[] { 4, 0, 0, 0, 0, 0, 0, 4 }, "\u0005\0\0\0\0\0\0\u0004")]
    [InlineData(new[] { 1, 2, 0, 0, 0, 0, 0, 0 }, "\u0001\u0002\0\0\0\0\0\0")] // exclusive-or not zero: unchanged
    public void RandomKey_mends_a_key_whose_bytes_cancel_out(int[] draws, string expected)
    {
        int i = 0;
        // Draws are used in order, one per byte; a ninth would run past the array and throw.
        Assert.Equal(expected, Crypt.RandomKey(() => draws[i++]));
    }

    [Fact]
    public void Hmac64_depends_on_both_values_and_treats_wrong_lengths_as_zero()
    {
        string x = "abcdefgh", key = "12345678";
        string digest = Crypt.Hmac64(x, key);
        Assert.Equal(8, digest.Length);
        Assert.NotEqual(digest, Crypt.Hmac64("abcdefgi", key));
        Assert.NotEqual(digest, Crypt.Hmac64(x, "12345679"));
        // One value of the wrong length makes both count as zero, even though the key here has its
        // proper 8 chars.
        Assert.Equal(Crypt.Hmac64("\0\0\0\0\0\0\0\0", "\0\0\0\0\0\0\0\0"), Crypt.Hmac64("short", key));
    }

    /// <summary>
    /// Known answers: the first worked out by an independent reading of the rules, the others by a second implementation
    /// (in Python, with the step constants taken from the sine, not from a table); each is checked once more against
    /// <see cref="ReckonHmac64"/> below, written apart from the code under test.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", "12345678", "fe3bcdd7a8bb7ce5")]
    [InlineData("12345678", "abcdefgh", "ac9ffda9547a027a")] // the two arguments are not interchangeable
    [InlineData("\0\0\0\0\0\0\0\0", "\0\0\0\0\0\0\0\0", "a2a90fe5ec190ee5")]
    [InlineData("\u00ff\u00ff\u00ff\u00ff\u00ff\u00ff\u00ff\u00ff", "\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008", "ed59c45d1d393a56")]
    [InlineData("KnightLa", "ne-seed1", "c55a0b70ebd806bd")]
    [InlineData("short", "12345678", "a2a90fe5ec190ee5")] // a wrong length counts as zero
    public void Hmac64_gives_the_known_answers(string x, string key, string expected)
    {
        string digest = Crypt.Hmac64(x, key);

        Assert.Equal(expected, string.Concat(digest.Select(c => ((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(expected, ReckonHmac64(x, key));
    }

    /// <summary>
    /// The keyed digest reckoned apart from the code under test: the 64 MD5 steps with constants floor(|sin(i + 1)| × 2³²),
    /// no padding and no final addition, over four copies of (x high, x low, key high, key low); then (C ^ D, A ^ B) little-endian.
    /// </summary>
    private static string ReckonHmac64(string x, string key)
    {
        static (uint Low, uint High) Words(string s) => s.Length == 8
            ? (System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s.Select(c => (byte)c).ToArray()),
               System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s.Select(c => (byte)c).Skip(4).ToArray()))
            : (0, 0);
        var (xl, xh) = Words(x);
        var (kl, kh) = Words(key);
        if (x.Length != 8 || key.Length != 8)
        {
            (xl, xh, kl, kh) = (0, 0, 0, 0);
        }

        uint[] w = [.. Enumerable.Repeat(new[] { xh, xl, kh, kl }, 4).SelectMany(g => g)];
        int[] shifts = [7, 12, 17, 22, 5, 9, 14, 20, 4, 11, 16, 23, 6, 10, 15, 21];
        uint a = 0x67452301, b = 0xefcdab89, c = 0x98badcfe, d = 0x10325476;
        for (int i = 0; i < 64; i++)
        {
            int round = i / 16;
            uint f = round switch
            {
                0 => (b & c) | (~b & d),
                1 => (b & d) | (c & ~d),
                2 => b ^ c ^ d,
                _ => c ^ (b | ~d),
            };
            int g = round switch
            {
                0 => i,
                1 => ((5 * i) + 1) % 16,
                2 => ((3 * i) + 5) % 16,
                _ => (7 * i) % 16,
            };
            uint constant = (uint)(long)Math.Floor(Math.Abs(Math.Sin(i + 1)) * 4294967296.0);
            uint rotated = System.Numerics.BitOperations.RotateLeft(a + f + constant + w[g], shifts[(round * 4) + (i % 4)]);
            (a, b, c, d) = (d, b + rotated, b, c);
        }

        byte[] result = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(result, c ^ d);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(4), a ^ b);
        return Convert.ToHexStringLower(result);
    }

    /// <summary>Regression: exponent 0 recursed until the stack overflowed and took the process down.</summary>
    [Theory]
    [InlineData(5UL, 0UL, 1UL)]
    [InlineData(0UL, 0UL, 1UL)]
    [InlineData(Crypt.P - 1, 2UL, 1UL)]
    [InlineData(Crypt.P, 3UL, 0UL)]
    [InlineData(Crypt.P + 2, 3UL, 8UL)]
    [InlineData(ulong.MaxValue, 1UL, ulong.MaxValue - Crypt.P)]
    [InlineData(3UL, 4UL, 81UL)]
    public void PowModP_gives_the_modular_power_for_every_exponent_and_base(ulong a, ulong b, ulong expected)
    {
        // Bases at or above P are reduced first, so P + 2 cubed equals 2 cubed, 8. An exponent of
        // 0 gives 1 even for base 0.
        Assert.Equal(expected, Crypt.powModP(a, b));
        Assert.Equal((ulong)System.Numerics.BigInteger.ModPow(a, b, Crypt.P), Crypt.powModP(a, b));
    }
}
