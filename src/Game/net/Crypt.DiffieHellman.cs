using System.Security.Cryptography;

namespace Tools;

// The Diffie-Hellman key exchange modulo P.
public static partial class Crypt
{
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
}
