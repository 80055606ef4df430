using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Logging;

/// <summary>
/// Folds runs of one line repeated at the same level (an error raised every frame) into the first line
/// and "repeated N times" lines: one when the run ends, and one every <see cref="SummaryInterval"/> while it lasts.
/// </summary>
public sealed class RepeatCollapser(Func<long>? clockMilliseconds = null)
{
    /// <summary>How often a run still going on is summed up.</summary>
    public static readonly TimeSpan SummaryInterval = TimeSpan.FromSeconds(10);

    private readonly Func<long> clock = clockMilliseconds ?? (() => Environment.TickCount64);
    private readonly Lock gate = new();
    private LogLevel lastLevel;
    private string? lastText;
    private int repeats;
    private long runSummedAt;

    /// <summary>The text of the line that sums up <paramref name="count"/> repeats.</summary>
    public static string RepeatedText(int count) => $"(the line above repeated {count} times)";

    /// <summary>Feeds one line; <paramref name="write"/> gets what is to be written, in order (nothing for a repeat).</summary>
    public void Add(LogLevel level, string text, Action<LogLevel, string> write)
    {
        LogLevel? summedLevel = null;
        int summed = 0;
        bool writeLine;
        lock (gate)
        {
            long now = clock();
            if (level == lastLevel && string.Equals(text, lastText, StringComparison.Ordinal))
            {
                repeats++;
                writeLine = false;
                if (now - runSummedAt >= SummaryInterval.TotalMilliseconds)
                {
                    (summedLevel, summed, repeats, runSummedAt) = (level, repeats, 0, now);
                }
            }
            else
            {
                if (repeats > 0)
                {
                    (summedLevel, summed) = (lastLevel, repeats);
                }

                (lastLevel, lastText, repeats, runSummedAt) = (level, text, 0, now);
                writeLine = true;
            }

            // Written under the lock so that a summary never lands after the line that ended its run.
            if (summedLevel is { } l)
            {
                write(l, RepeatedText(summed));
            }

            if (writeLine)
            {
                write(level, text);
            }
        }
    }

    /// <summary>Writes the summary of a run still open (at shut-down).</summary>
    public void Flush(Action<LogLevel, string> write)
    {
        lock (gate)
        {
            if (repeats > 0)
            {
                write(lastLevel, RepeatedText(repeats));
            }

            (lastText, repeats) = (null, 0);
        }
    }
}
