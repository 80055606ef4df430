/*
 * Checks the statistics of a battle sweep against values worked out by hand: the confidence
 * interval of a win rate, quantiles over battles, and the figures drawn from one battle's JSON
 * record. The first two call SweepFigures' static helpers directly, while the last goes through
 * From and ToJson, as a report would.
 */
using System.Text.Json.Nodes;

namespace KnightLane.App.Tests;

/// <summary>The sweep's figures: the win-rate interval, the spread of a figure, and how the losing side stood before the end.</summary>
public sealed class SweepFiguresTests
{
    /// <summary>
    /// With z = 1.96, 0 wins of 10 gives an upper bound of 3.84 / (10 + 3.84) = 0.2775, so the
    /// interval keeps some width even at 0 or 100 percent wins.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 0.4038, 0.5962)]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(130, 200, 0.5816, 0.7127)]
    public void The_interval_is_the_95_percent_score_interval(int wins, int battles, double low, double high)
    {
        var (l, h) = SweepFigures.Interval(wins, battles);
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    [Fact]
    public void Quantiles_take_the_nearest_rank_and_leave_out_battles_without_the_figure()
    {
        // Without the NaN five values remain, and the rank is q times 5 rounded up: 0.1 gives rank
        // 1, 0.5 gives rank 3 and 0.9 gives rank 5. With nothing left the result is NaN.
        double[] values = [5, 1, double.NaN, 3, 4, 2];
        Assert.Equal(1, SweepFigures.Quantile(values, 0.1));
        Assert.Equal(3, SweepFigures.Quantile(values, 0.5));
        Assert.Equal(5, SweepFigures.Quantile(values, 0.9));
        Assert.True(double.IsNaN(SweepFigures.Quantile([double.NaN], 0.5)));
    }

    [Fact]
    public void The_losing_sides_standing_is_read_from_the_last_wave_at_least_the_look_back_before_the_end()
    {
        var battle = System.Text.Json.Nodes.JsonNode.Parse("""
            {"seed": 4, "winner": "Enemy", "gameTime": 100,
             "sides": [{"alive": 2, "spawned": 20, "lost": 18, "baseLife": 0}, {"alive": 9, "spawned": 20, "lost": 11, "baseLife": 700}],
             "waves": [
               {"time": 50, "knightBase": 900, "enemyBase": 900, "knightAlive": 6, "enemyAlive": 4},
               {"time": 70, "knightBase": 300, "enemyBase": 900, "knightAlive": 3, "enemyAlive": 9},
               {"time": 90, "knightBase": 100, "enemyBase": 800, "knightAlive": 1, "enemyAlive": 9}]}
            """)!.AsObject();
        // The battle ends at 100 and the look-back is 30, so the wave at 70 just qualifies and the
        // one at 90 is too late. With a single battle each median is that battle's own figure; the
        // loser's lost share is 18 of 20.
        var json = SweepFigures.From([battle], 30).ToJson();
        Assert.Equal(1, json["enemy"]!["wins"]!.GetValue<int>());
        Assert.Equal(0.25, json["loserBaseShareBefore"]!["median"]!.GetValue<double>()); // 300 of 1200, at 70 s
        Assert.Equal(0.25, json["loserUnitShareBefore"]!["median"]!.GetValue<double>()); // 3 of 12
        Assert.Equal(0.9, json["loserLostShare"]!["median"]!.GetValue<double>());
        Assert.Equal(9, json["winnerUnitsLeft"]!["median"]!.GetValue<double>());
    }
}
