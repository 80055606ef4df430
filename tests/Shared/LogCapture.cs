using KnightLane.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace KnightLane.Tests.Shared;

/// <summary>
/// The log lines of one test: every line written from the test's flow of work (and the threads and socket work
/// it starts) while the capture lives, none of a test running beside it. Disposing it fails the test when an
/// error line was written that the test never looked at (through <see cref="Lines"/> or <see cref="Errors"/>).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> lines = [];
    private readonly IDisposable sink;
    private int errorsSeen;

    public LogCapture() => sink = Log.AddSink(Add);

    /// <summary>Every line so far; reading them counts as looking at the errors among them.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (lines)
            {
                errorsSeen = CountErrors();
                return [.. lines];
            }
        }
    }

    /// <summary>The error lines so far, which the test has then looked at.</summary>
    public IReadOnlyList<string> Errors => [.. Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text)];

    public void Dispose()
    {
        sink.Dispose();
        List<string> unseen;
        lock (lines)
        {
            unseen = [.. lines.Where(l => l.Level >= LogLevel.Error).Skip(errorsSeen).Select(l => l.Text)];
        }
        if (unseen.Count > 0)
        {
            Assert.Fail("unexpected error lines in the log:" + Environment.NewLine + string.Join(Environment.NewLine, unseen));
        }
    }

    private void Add(LogLevel level, string text)
    {
        lock (lines)
        {
            lines.Add((level, text));
        }
    }

    private int CountErrors() => lines.Count(l => l.Level >= LogLevel.Error);
}
