using System.Globalization;

namespace KnightLane.App;

/// <summary>The seeds (both ends included), the levels, the battles at once and the content folder (null: built in).</summary>
public sealed record SweepOptions(int From, int To, string Difficulty, int Parallel, string? Content)
{
    /// <summary>Reads "A..B" and the rest of the sweep's options.</summary>
    /// <exception cref="FormatException">The range, the level or the count is not usable.</exception>
    public static SweepOptions Parse(string seeds, string? difficulty, int parallel, string? content)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        string[] ends = seeds.Split("..");
        if (ends.Length != 2 || !int.TryParse(ends[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int from)
            || !int.TryParse(ends[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int to) || to < from)
        {
            throw new FormatException($"--seeds '{seeds}': expected A..B with A <= B, for example 1000..1199");
        }
        string level = difficulty ?? "normal";
        _ = BattleLaunch.ParseDifficulty(level, "normal");
        if (parallel < 1)
        {
            throw new FormatException($"--parallel {parallel}: expected at least 1");
        }
        return new SweepOptions(from, to, level, parallel, content is { Length: > 0 } ? Path.GetFullPath(content) : null);
    }
}
