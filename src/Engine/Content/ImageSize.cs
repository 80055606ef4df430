using System.Buffers.Binary;

namespace KnightLane.Engine.Content;

/// <summary>Reads width and height from a PNG or JPEG header without decoding the image.</summary>
public static class ImageSize
{
    /// <exception cref="InvalidDataException">Not a PNG or JPEG image, or a PNG header with a size below 1.</exception>
    public static (int Width, int Height) Read(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 24 && data[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
        {
            int width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            int height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            if (width < 1 || height < 1)
            {
                throw new InvalidDataException($"PNG header gives a size of {width} × {height}");
            }
            return (width, height);
        }
        if (data.Length > 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < data.Length && data[i] == 0xFF)
            {
                byte marker = data[i + 1];
                int length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
                if (marker is >= 0xC0 and <= 0xC3)
                {
                    return (BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]));
                }
                i += 2 + length;
            }
        }
        throw new InvalidDataException("not a PNG or JPEG image");
    }
}
