namespace KnightLane.App;

/// <summary>How this run goes: with a window or without, how many frames, and whether to take a screenshot.</summary>
public sealed record RunOptions(bool Headless, int Frames, string? ScreenshotPath)
{
    /// <summary>The command line as given, for the start line of the log.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
}
