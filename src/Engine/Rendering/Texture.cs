using KnightLane.Engine.Content;

namespace KnightLane.Engine.Rendering;

/// <summary>An image: its encoded file bytes and size; a backend uploads it when it first draws it.</summary>
public sealed class Texture : Asset
{
    public Texture(string name, byte[] encoded, int width, int height)
    {
        Name = name;
        Encoded = encoded;
        Width = width;
        Height = height;
    }

    public byte[] Encoded { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The backend's handle once uploaded.</summary>
    public object? BackendHandle { get; set; }
}
