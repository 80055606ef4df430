using System.Diagnostics;
using System.Globalization;

namespace KnightLane.App;

/// <summary>Real time between the ends of consecutive headless frames (one frame of game logic each), with the battle's peak of living units.</summary>
public sealed class FrameTimes
{
    private readonly List<double> milliseconds = [];
    private readonly List<int> aliveAfter = [];
    private readonly List<(int Frame, int Alive, long Bytes)> memory = [];
    private long last = Stopwatch.GetTimestamp();

    /// <summary>Frames between two samples of the managed memory.</summary>
    public const int MemoryEvery = 5000;

    public int PeakAlive { get; private set; }

    public int PeakFrame { get; private set; }

    /// <summary>The most memory the Lua state held after a frame, in bytes.</summary>
    public long PeakLuaBytes { get; private set; }

    /// <summary>Records the frame that just ended, how many units were alive after it and the Lua state's memory then.</summary>
    public void FrameEnded(int frame, int alive, long luaBytes = 0)
    {
        PeakLuaBytes = Math.Max(PeakLuaBytes, luaBytes);
        long now = Stopwatch.GetTimestamp();
        milliseconds.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        aliveAfter.Add(alive);
        last = now;
        if (frame % MemoryEvery == 0)
        {
            memory.Add((frame, alive, GC.GetTotalMemory(false)));
        }
        if (alive > PeakAlive)
        {
            (PeakAlive, PeakFrame) = (alive, frame);
        }
    }

    /// <summary>The <paramref name="p"/>-th percentile (0–100) of the frame times, nearest rank.</summary>
    public double Percentile(double p) => Percentile(milliseconds, p);

    /// <summary>The percentile over the frames at the peak: those after which at least 90 % of the peak number of units were alive.</summary>
    public double PeakPercentile(double p) =>
        Percentile([.. milliseconds.Where((_, i) => aliveAfter[i] * 10 >= PeakAlive * 9)], p);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = values.Order().ToList();
        int rank = (int)Math.Ceiling(p / 100 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>"frame time of game logic: p50 0.21 ms, p99 0.80 ms, max 3.10 ms over 5000 frames; peak 58 units alive at frame 4100, p99 at the peak 0.9 ms; ..., Lua at most 9.9 MB".</summary>
    public string Line()
    {
        string head = string.Create(CultureInfo.InvariantCulture,
            $"frame time of game logic: p50 {Percentile(50):F2} ms, p99 {Percentile(99):F2} ms, max {Percentile(100):F2} ms over {milliseconds.Count} frames; peak {PeakAlive} units alive at frame {PeakFrame}, p99 at the peak {PeakPercentile(99):F2} ms; {GC.GetTotalMemory(false) / 1024 / 1024} MB managed memory at the end, Lua at most {PeakLuaBytes / 1048576.0:F1} MB");
        if (memory.Count == 0)
        {
            return head;
        }
        return head + "; every " + MemoryEvery + " frames (units alive, MB): "
            + string.Join(", ", memory.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Alive} {m.Bytes / 1048576.0:F1}")));
    }
}
