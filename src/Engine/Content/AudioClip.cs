namespace KnightLane.Engine.Content;

/// <summary>A sound file of the content.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, string path, byte[] bytes)
    {
        Name = name;
        Path = path;
        Bytes = bytes;
    }

    /// <summary>Where the clip was read from, or its name inside a bundle.</summary>
    public string Path { get; }

    public byte[] Bytes { get; }

    /// <summary>The backend's handle once loaded.</summary>
    public object? BackendHandle { get; set; }
}
