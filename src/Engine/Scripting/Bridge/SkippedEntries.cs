using System.Globalization;
using System.Text;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// The script entries skipped because their frame had used up its script time, by name with a count,
/// until they are reported in one line.
/// </summary>
internal sealed class SkippedEntries
{
    /// <summary>Names listed in one report; the others are only counted.</summary>
    private const int ListedNames = 12;

    /// <summary>Distinct names kept at once, so that a frame of countless one-off entries stays small.</summary>
    private const int KeptNames = 256;

    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private int _total;

    public int Count => _total;

    public void Add(string name)
    {
        _total++;
        if (_counts.TryGetValue(name, out var count))
        {
            _counts[name] = count + 1;
        }
        else if (_counts.Count < KeptNames)
        {
            _counts.Add(name, 1);
            _order.Add(name);
        }
    }

    /// <summary>The report of what was skipped since the last one, or null when nothing was; starts afresh.</summary>
    public string? TakeReport(TimeSpan limit)
    {
        if (_total == 0)
        {
            return null;
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"script time limit exceeded: the scripts of one frame ran {limit.TotalSeconds:0.###} s, so {_total} script call{(_total == 1 ? "" : "s")} left in it {(_total == 1 ? "was" : "were")} skipped: ");
        var listed = 0;
        var named = 0;
        foreach (var name in _order)
        {
            if (listed == ListedNames)
            {
                break;
            }

            var count = _counts[name];
            text.Append(listed == 0 ? "" : ", ").Append(name);
            if (count > 1)
            {
                text.Append(CultureInfo.InvariantCulture, $" ({count} times)");
            }

            listed++;
            named += count;
        }

        if (named < _total)
        {
            text.Append(CultureInfo.InvariantCulture, $" and {_total - named} more");
        }

        _counts.Clear();
        _order.Clear();
        _total = 0;
        return text.ToString();
    }
}
