/*
 * Picks a parser from the file's leading magic bytes, then divides an amount of sound by a rate,
 * both read from headers without decoding, and gives 0 when a needed field is absent or zero.
 */
using System.Buffers.Binary;

namespace KnightLane.Engine.Audio;

/// <summary>Reads a clip's playing time from its file: the header of a RIFF/WAVE file, or the first and last pages of an Ogg Vorbis file.</summary>
public static class AudioClipLength
{
    /// <summary>Seconds of sound, or 0 when the bytes are neither form (or are cut short).</summary>
    public static float Read(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 12 && file[..4].SequenceEqual("RIFF"u8) && file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return ReadWave(file);
        }
        if (file.Length >= 4 && file[..4].SequenceEqual("OggS"u8))
        {
            return ReadOgg(file);
        }
        return 0;
    }

    private static float ReadWave(ReadOnlySpan<byte> file)
    {
        uint byteRate = 0;
        for (int at = 12; at + 8 <= file.Length;)
        {
            var id = file.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 12 <= file.Length)
            {
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A declared size beyond the end of the file is cut to the bytes present; 176400
                // bytes at 88200 per second give 2 seconds. The rate must come from an earlier
                // "fmt " chunk, else the result is 0.
                long available = Math.Min(size, (uint)(file.Length - body));
                return byteRate == 0 ? 0 : (float)(available / (double)byteRate);
            }
            // Chunks are padded to even length: size 5 with its body at 20 leads to 26. Summing as
            // long keeps a huge size from wrapping into a negative offset.
            long next = body + (long)size + (size & 1);
            if (next > file.Length)
            {
                break;
            }
            at = (int)next;
        }
        return 0;
    }

    private static float ReadOgg(ReadOnlySpan<byte> file)
    {
        int id = file.IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > file.Length)
        {
            return 0;
        }
        // The rate follows the 7-byte packet marker, a 4-byte version and a channel byte, hence
        // offset 12.
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(id + 12, 4));
        int last = file.LastIndexOf("OggS"u8);
        if (rate == 0 || last < 0 || last + 14 > file.Length)
        {
            return 0;
        }
        // The last page's granule position is the running sample count, so 96000 at rate 48000
        // gives 2 seconds.
        long granule = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(last + 6, 8));
        return granule <= 0 ? 0 : (float)(granule / (double)rate);
    }
}
