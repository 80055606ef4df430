namespace KnightLane.Engine.Backends;

/// <summary>What a window shows over the scene besides its interface: the frame-time overlay, a notice ("Paused") and a question to answer.</summary>
public sealed class WindowOverlay
{
    /// <summary>Whether the frame-time and frames-per-second figures are shown.</summary>
    public bool ShowFrameStats { get; set; }

    /// <summary>A large notice in the middle of the window, or null.</summary>
    public string? Notice { get; set; }

    /// <summary>A question under the notice with the keys that answer it, or null.</summary>
    public string? Prompt { get; set; }
}
