/*
 * Turns the JSON summaries of finished battles into statistics, as text lines or as one JSON
 * object. From reads each summary once into a Battle record, working out there how the loser stood
 * lookBack seconds before the end. Lines and ToJson then derive their figures from that list on
 * demand, passing each distribution through Quantile and each win count through Interval. Side
 * data is held in pairs with Knight at index 0 and Enemy at 1. NaN marks a figure a battle cannot
 * supply, and Quantile drops it, so a distribution may rest on fewer battles than Count.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace KnightLane.App;

/// <summary>
/// The figures of a sweep, from the battles' JSON summaries: wins per side with a 95 % (Wilson) interval, durations,
/// units left at the end, and how the losing side stood a while before the end (its share of units and base).
/// </summary>
public sealed class SweepFigures
{
    private readonly List<Battle> battles;
    private readonly double lookBack;

    private SweepFigures(List<Battle> battles, double lookBack) => (this.battles, this.lookBack) = (battles, lookBack);

    /// <summary>One battle as the sweep reads it.</summary>
    private sealed record Battle(int Seed, string Winner, double Duration, int[] Alive, int[] Spawned, int[] Lost, double[] BaseLeft, double LoserBaseShareBefore, double LoserUnitShareBefore);

    /// <summary>Reads the summaries; <paramref name="lookBack"/> is how many game seconds before the end the losing side's standing is read.</summary>
    public static SweepFigures From(IReadOnlyList<JsonObject> summaries, double lookBack)
    {
        ArgumentNullException.ThrowIfNull(summaries);
        var list = new List<Battle>();
        foreach (var s in summaries)
        {
            var sides = s["sides"]!.AsArray();
            // Relies on the summary listing the Knight side first and the Enemy side second; the
            // index helpers below count on the same order.
            int[] Ints(string name) => [sides[0]![name]!.GetValue<int>(), sides[1]![name]!.GetValue<int>()];
            double duration = s["gameTime"]!.GetValue<double>();
            string winner = s["winner"]!.GetValue<string>();
            // Both stay NaN for an undecided battle, and for a decided one with no wave record
            // early enough, so such battles drop out of these two distributions instead of
            // counting as 0.
            double baseShare = double.NaN, unitShare = double.NaN;
            if (winner is "Knight" or "Enemy")
            {
                // The last wave record at least lookBack seconds before the end: the loser's base life against the
                // winner's, and its living units as a share of all living units.
                int loser = winner == "Knight" ? 1 : 0;
                // Takes the last match in array order, so the waves must be in ascending time.
                // With a duration of 300 and a lookBack of 60, waves at 200, 235 and 270 give the
                // one at 235. A battle shorter than lookBack normally finds none.
                var before = s["waves"]!.AsArray().Select(w => w!.AsObject()).LastOrDefault(w => w["time"]!.GetValue<double>() <= duration - lookBack);
                if (before is not null)
                {
                    double[] life = [before["knightBase"]!.GetValue<double>(), before["enemyBase"]!.GetValue<double>()];
                    int[] alive = [before["knightAlive"]!.GetValue<int>(), before["enemyAlive"]!.GetValue<int>()];
                    double baseTotal = life[0] + life[1];
                    // An even 0.5 stands in when both bases are at 0, which would otherwise divide
                    // zero by zero. With the Enemy as loser and lives of 300 and 100, the share is
                    // 100 / 400 = 0.25.
                    baseShare = baseTotal > 0 ? life[loser] / baseTotal : 0.5;
                    unitShare = alive[0] + alive[1] > 0 ? alive[loser] / (double)(alive[0] + alive[1]) : 0.5;
                }
            }
            list.Add(new Battle(s["seed"]!.GetValue<int>(), winner, duration, Ints("alive"), Ints("spawned"), Ints("lost"),
                [sides[0]!["baseLife"]!.GetValue<double>(), sides[1]!["baseLife"]!.GetValue<double>()], baseShare, unitShare));
        }
        return new SweepFigures(list, lookBack);
    }

    /// <summary>
    /// Counts undecided battles too, and is the denominator of both sides' win rates, so the two
    /// rates add up to less than 1 when some battles have no winner.
    /// </summary>
    public int Count => battles.Count;

    /// <summary>Battles the side won.</summary>
    public int Wins(string side) => battles.Count(b => b.Winner == side);

    /// <summary>The 95 % Wilson score interval of a rate of <paramref name="k"/> in <paramref name="n"/>.</summary>
    public static (double Low, double High) Interval(int k, int n)
    {
        if (n == 0)
        {
            // With no battles nothing is known of the rate, so the whole range is returned, which
            // also avoids dividing by zero.
            return (0, 1);
        }
        const double z = 1.959964;
        double p = k / (double)n, z2 = z * z;
        // The centre is pulled from p towards 0.5, more strongly for small n, so the interval
        // keeps a width even at 0 or n wins: 0 of 10 gives about 0 to 0.278, and 5 of 10 about
        // 0.237 to 0.763.
        double centre = (p + (z2 / (2 * n))) / (1 + (z2 / n));
        double half = z * Math.Sqrt((p * (1 - p) / n) + (z2 / (4.0 * n * n))) / (1 + (z2 / n));
        // Clamped because rounding could push a bound slightly outside 0 to 1 when k is 0 or n.
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>The value at fraction <paramref name="q"/> of the sorted values (nearest rank), NaN for none.</summary>
    public static double Quantile(IEnumerable<double> values, double q)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToList();
        // Returns a value that occurs in the data, without interpolating: for four values, q = 0.5
        // gives index ceil(2) - 1 = 1, the lower of the middle two. The clamp keeps q = 0 from
        // giving index -1.
        return sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    /// <summary>
    /// Labelled p10, p25, median, p75 and p90 in both outputs; the label code compares with 0.5
    /// exactly to pick the median.
    /// </summary>
    private static readonly double[] Marks = [0.1, 0.25, 0.5, 0.75, 0.9];

    private IEnumerable<Battle> Decided => battles.Where(b => b.Winner is "Knight" or "Enemy");

    /// <summary>
    /// Meaningful for decided battles only, as any winner other than Knight yields 0; callers
    /// therefore go through Decided.
    /// </summary>
    private static int LoserIndex(Battle b) => b.Winner == "Knight" ? 1 : 0;

    private static int WinnerIndex(Battle b) => b.Winner == "Knight" ? 0 : 1;

    private IEnumerable<double> Durations => battles.Select(b => b.Duration);

    private IEnumerable<double> LoserUnitsLeft => Decided.Select(b => (double)b.Alive[LoserIndex(b)]);

    private IEnumerable<double> WinnerUnitsLeft => Decided.Select(b => (double)b.Alive[WinnerIndex(b)]);

    /// <summary>
    /// A loser that sent no units has no such share, so it yields NaN and is left out; 30 lost of
    /// 40 sent gives 0.75.
    /// </summary>
    private IEnumerable<double> LoserLostShare => Decided.Select(b => b.Spawned[LoserIndex(b)] > 0 ? b.Lost[LoserIndex(b)] / (double)b.Spawned[LoserIndex(b)] : double.NaN);

    private IEnumerable<double> WinnerBaseLeft => Decided.Select(b => b.BaseLeft[WinnerIndex(b)]);

    private IEnumerable<double> LoserBaseShareBefore => Decided.Select(b => b.LoserBaseShareBefore);

    private IEnumerable<double> LoserUnitShareBefore => Decided.Select(b => b.LoserUnitShareBefore);

    private static string Spread(IEnumerable<double> values, string format, double scale = 1)
    {
        // Copied to a list so that the lazy query over the battles runs once, not once for each
        // mark.
        var list = values.ToList();
        // The scale is applied after the quantile, turning a share of 0.25 into 25 for percent
        // lines. Without any usable values the text reads NaN.
        return string.Join(", ", Marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{(m == 0.5 ? "median" : "p" + (m * 100).ToString("F0", CultureInfo.InvariantCulture))} {(Quantile(list, m) * scale).ToString(format, CultureInfo.InvariantCulture)}")));
    }

    private string Rate(string side)
    {
        int k = Wins(side);
        var (low, high) = Interval(k, Count);
        // The divisor is at least 1, so an empty sweep prints 0.0 % instead of NaN.
        return string.Create(CultureInfo.InvariantCulture, $"{side} wins {k} of {Count} ({100.0 * k / Math.Max(Count, 1):F1} %, 95 % interval {low * 100:F1}–{high * 100:F1} %)");
    }

    /// <summary>The figures as lines of text.</summary>
    public IEnumerable<string> Lines()
    {
        yield return Rate("Knight");
        yield return Rate("Enemy");
        yield return $"undecided at the time limit: {battles.Count(b => b.Winner is not ("Knight" or "Enemy"))}";
        yield return "duration (game s): " + Spread(Durations, "F0");
        yield return "units left at the end, winner: " + Spread(WinnerUnitsLeft, "F0") + "; loser: " + Spread(LoserUnitsLeft, "F0");
        yield return "winner's base life left at the end: " + Spread(WinnerBaseLeft, "F0");
        yield return "loser's units lost of those it sent (%): " + Spread(LoserLostShare, "F0", 100);
        yield return string.Create(CultureInfo.InvariantCulture, $"{lookBack:F0} s before the end, the loser's share of the living units (%): ") + Spread(LoserUnitShareBefore, "F0", 100);
        yield return string.Create(CultureInfo.InvariantCulture, $"{lookBack:F0} s before the end, the loser's share of the two bases' life (%): ") + Spread(LoserBaseShareBefore, "F0", 100);
    }

    /// <summary>The figures as a JSON object.</summary>
    public JsonObject ToJson()
    {
        JsonObject Dist(IEnumerable<double> values)
        {
            var list = values.ToList();
            var o = new JsonObject();
            foreach (double m in Marks)
            {
                double v = Quantile(list, m);
                // JSON has no NaN, and the serializer refuses it by default, so an empty
                // distribution is written as null under each label.
                o[m == 0.5 ? "median" : "p" + (m * 100).ToString("F0", CultureInfo.InvariantCulture)] = double.IsNaN(v) ? null : Math.Round(v, 3);
            }
            return o;
        }
        JsonObject Side(string side)
        {
            var (low, high) = Interval(Wins(side), Count);
            return new JsonObject { ["wins"] = Wins(side), ["rate"] = Math.Round(Wins(side) / (double)Math.Max(Count, 1), 4), ["low95"] = Math.Round(low, 4), ["high95"] = Math.Round(high, 4) };
        }
        // Shares and rates are written here as fractions from 0 to 1, whereas Lines prints them as
        // percentages. The perSeed entries keep the order in which the summaries were given.
        return new JsonObject
        {
            ["battles"] = Count,
            ["knight"] = Side("Knight"),
            ["enemy"] = Side("Enemy"),
            ["undecided"] = battles.Count(b => b.Winner is not ("Knight" or "Enemy")),
            ["duration"] = Dist(Durations),
            ["winnerUnitsLeft"] = Dist(WinnerUnitsLeft),
            ["loserUnitsLeft"] = Dist(LoserUnitsLeft),
            ["winnerBaseLeft"] = Dist(WinnerBaseLeft),
            ["loserLostShare"] = Dist(LoserLostShare),
            ["lookBackSeconds"] = lookBack,
            ["loserUnitShareBefore"] = Dist(LoserUnitShareBefore),
            ["loserBaseShareBefore"] = Dist(LoserBaseShareBefore),
            ["perSeed"] = new JsonArray([.. battles.Select(b => (System.Text.Json.Nodes.JsonNode?)new JsonObject { ["seed"] = b.Seed, ["winner"] = b.Winner, ["duration"] = b.Duration })]),
        };
    }
}
