using System.Globalization;
using System.Text.Json;

namespace KnightLane.App;

/// <summary>The end of a headless battle as one line and as JSON (the line's figures plus the per-wave timeline).</summary>
public static class BattleSummary
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// "battle: seed 7, winner Knight, 183.40 s of game time | Knight 60 spawned, 45 killed | Enemy 62 spawned,
    /// 62 killed | 310 arrows, 120 bolts, 812 hits | 0 errors logged"; winner "none" when the limit came first.
    /// </summary>
    public static string Line(BattleStats stats, int seed, double gameTime, int errors) => string.Create(CultureInfo.InvariantCulture,
        $"battle: seed {seed}, winner {Winner(stats)}, {Time(stats, gameTime):F2} s of game time | Knight {stats.Spawned(1)} spawned, {stats.Killed(1)} killed | Enemy {stats.Spawned(2)} spawned, {stats.Killed(2)} killed | {stats.ArrowsFired} arrows, {stats.BoltsFired} bolts, {stats.Hits} hits | {errors} errors logged");

    /// <summary>Writes the summary and the timeline of waves to <paramref name="path"/>.</summary>
    public static void WriteJson(string path, BattleStats stats, int seed, double gameTime, int errors)
    {
        var summary = new
        {
            seed,
            winner = Winner(stats),
            gameTime = Math.Round(Time(stats, gameTime), 3),
            sides = new[] { Side(stats, 1), Side(stats, 2) },
            arrows = stats.ArrowsFired,
            bolts = stats.BoltsFired,
            hits = stats.Hits,
            errors,
            waves = stats.Waves.Select(w => new
            {
                wave = w.Wave,
                side = w.Side,
                time = w.Time,
                sent = w.Sent,
                knightAlive = w.KnightAlive,
                enemyAlive = w.EnemyAlive,
                knightKilled = w.KnightKilled,
                enemyKilled = w.EnemyKilled,
            }),
        };
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, JsonSerializer.Serialize(summary, Indented));
    }

    private static string Winner(BattleStats stats) => stats.Finished ? stats.Winner : "none";

    private static double Time(BattleStats stats, double gameTime) => stats.Finished ? stats.EndTime : gameTime;

    private static object Side(BattleStats stats, int camp) => new { side = BattleStats.SideName(camp), spawned = stats.Spawned(camp), killed = stats.Killed(camp) };
}
