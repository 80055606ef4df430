namespace KnightLane.Engine.Content;

/// <summary>A sound file of the content.</summary>
public sealed class AudioClip : Asset
{
    private float? length;

    public AudioClip(string name, string path, byte[] bytes)
    {
        Name = name;
        Path = path;
        Bytes = bytes;
    }

    /// <summary>Where the clip was read from, or its name inside a bundle.</summary>
    public string Path { get; }

    public byte[] Bytes { get; }

    /// <summary>Seconds of sound read from the file's header; 0 when it cannot be read.</summary>
    public float Length => length ??= Audio.AudioClipLength.Read(Bytes);

    /// <summary>"wav" or "ogg" from the file's first bytes, else the path's extension.</summary>
    public string Format => Bytes.AsSpan().StartsWith("OggS"u8) ? "ogg" : Bytes.AsSpan().StartsWith("RIFF"u8) ? "wav" : System.IO.Path.GetExtension(Path).TrimStart('.').ToLowerInvariant();

    /// <summary>The backend's handle once loaded.</summary>
    public object? BackendHandle { get; set; }
}
