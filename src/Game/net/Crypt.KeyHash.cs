using System.Text;

namespace Tools;

// The key hash of the handshake.
public static partial class Crypt
{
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
}
