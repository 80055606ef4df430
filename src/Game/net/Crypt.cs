namespace Tools;

/// <summary>
/// Encodings, digests and ciphers of the login and gate handshake. Every operation takes and
/// returns byte strings: one char per byte, values 0-255.
/// </summary>
public static partial class Crypt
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
}
