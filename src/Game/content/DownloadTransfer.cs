using KnightLane.Engine.Net;

/// <summary>One transfer into the download slot: a regular download (retried with growing waits, up to a cap) or a probe (fails once, with a time limit).</summary>
internal sealed class DownloadTransfer(string fileName, string url, string? expectedVersion, int probeLimitSeconds, int attempt = 1)
{
    /// <summary>Which attempt at the file this is, 1 for the first.</summary>
    public int Attempt { get; } = attempt;

    public string FileName { get; } = fileName;

    public string Url { get; } = url;

    /// <summary>The remote version text; a digest-shaped one is checked against the bytes.</summary>
    public string? ExpectedVersion { get; } = expectedVersion;

    /// <summary>Time limit in whole seconds of a probe; 0 for a regular download.</summary>
    public int ProbeLimitSeconds { get; } = probeLimitSeconds;

    public bool IsProbe => ProbeLimitSeconds > 0;

    public HttpGet Get { get; } = new(url, probeLimitSeconds);

    /// <summary>Set once the outcome has been handled, so the routine and a poll never handle it twice.</summary>
    public bool Handled { get; set; }

    /// <summary>A fresh attempt at the same file.</summary>
    public DownloadTransfer Again() => new(FileName, Url, ExpectedVersion, ProbeLimitSeconds, Attempt + 1);
}
