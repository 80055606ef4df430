using System.Buffers.Binary;
using System.Text;
using KnightLane.Engine.Content;

namespace KnightLane.Tests.Shared;

/// <summary>Small sound files made in memory: a silent 16-bit mono WAVE and the header pages of an Ogg Vorbis file.</summary>
public static class ClipFiles
{
    public static byte[] Wave(float seconds, int rate = 8000)
    {
        int dataBytes = (int)(seconds * rate) * 2;
        var b = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)dataBytes);
        return b;
    }

    /// <summary>A first page with the identification header and a last page whose granule position gives the sample count.</summary>
    public static byte[] Ogg(long samples, uint rate)
    {
        var b = new List<byte>();
        b.AddRange("OggS"u8.ToArray());
        b.AddRange(new byte[23]); // the rest of the page header, not read
        b.AddRange("\u0001vorbis"u8.ToArray());
        b.AddRange(new byte[4]); // version
        b.Add(2); // channels
        var r = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(r, rate);
        b.AddRange(r);
        b.AddRange(new byte[40]);
        b.AddRange("OggS"u8.ToArray());
        b.Add(0);
        b.Add(4); // end of stream
        var g = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(g, samples);
        b.AddRange(g);
        b.AddRange(new byte[20]);
        return [.. b];
    }

    public static AudioClip Clip(string name, float seconds) => new(name, name + ".wav", Wave(seconds));
}
