namespace KnightLane.Engine.Services;

/// <summary>What a directory entry is, as far as opening it for a script is concerned.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,

    /// <summary>A FIFO, a device, a socket: never opened for a script (a FIFO read would block the frame loop).</summary>
    Special,
}
