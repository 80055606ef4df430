using System.Diagnostics;
using System.Globalization;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Time budget of one outermost native-to-Lua entry. An entry only bumps a counter; the
/// clock is read by the count hook, which starts the entry's clock on its first check.
/// </summary>
internal sealed class RunawayGuard
{
    private long _entry;
    private long _seenEntry = -1;
    private long _startTicks;

    public TimeSpan Limit { get; set; } = TimeSpan.FromSeconds(0.5);

    public void BeginEntry() => _entry++;

    /// <summary>The error text when the current entry has run past <see cref="Limit"/>, else null.</summary>
    public string? ExpiredMessage()
    {
        var now = Stopwatch.GetTimestamp();
        if (_seenEntry != _entry)
        {
            _seenEntry = _entry;
            _startTicks = now;
            return null;
        }

        return Stopwatch.GetElapsedTime(_startTicks, now) > Limit
            ? string.Create(CultureInfo.InvariantCulture, $"script time limit exceeded ({Limit.TotalSeconds:0.###} s)")
            : null;
    }
}
