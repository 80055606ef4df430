using System.Globalization;
using System.Text.Json;

namespace KnightLane.App;

/// <summary>The end of a headless battle as one line and as JSON (the line's figures plus the per-wave timeline and the cards played).</summary>
public static class BattleSummary
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// "battle: seed 7, winner Knight, 183.40 s of game time (base fell) | Knight (hard) 60 spawned, 14 cards, 45 lost,
    /// 62 kills made, base 1200 | Enemy (hard) 62 spawned, 15 cards, 62 lost, 45 kills made, base 0 | 310 arrows,
    /// 120 bolts, 812 hits | 0 errors logged"; winner "none" when the limit came first. "Lost" counts the side's own
    /// dead, "kills made" the other side's dead.
    /// </summary>
    public static string Line(BattleStats stats, BattleLaunch launch, double gameTime, int errors) => string.Create(CultureInfo.InvariantCulture,
        $"battle: seed {launch.Seed}, winner {Winner(stats)}, {Time(stats, gameTime):F2} s of game time ({Reason(stats)}) | {SideText(stats, 1, launch.Knight)} | {SideText(stats, 2, launch.Enemy)} | {stats.ArrowsFired} arrows, {stats.BoltsFired} bolts, {stats.Hits} hits | {errors} errors logged");

    /// <summary>Writes the summary, the timeline of waves and the cards played to <paramref name="path"/>.</summary>
    public static void WriteJson(string path, BattleStats stats, BattleLaunch launch, double gameTime, int errors)
    {
        var summary = new
        {
            seed = launch.Seed,
            winner = Winner(stats),
            endReason = Reason(stats),
            gameTime = Math.Round(Time(stats, gameTime), 3),
            sides = new[] { Side(stats, 1, launch.Knight), Side(stats, 2, launch.Enemy) },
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
                types = w.Types,
                knightBase = w.KnightBase,
                enemyBase = w.EnemyBase,
                knightAlive = w.KnightAlive,
                enemyAlive = w.EnemyAlive,
                knightLost = w.KnightKilled,
                enemyLost = w.EnemyKilled,
            }),
            deployments = stats.Deployments.Select(d => new { side = d.Side, time = d.Time, type = d.Type, x = d.X, z = d.Z, cost = d.Cost, units = d.Units }),
        };
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, JsonSerializer.Serialize(summary, Indented));
    }

    private static string Winner(BattleStats stats) => stats.Finished ? stats.Winner : "none";

    private static string Reason(BattleStats stats) => stats.Finished ? (stats.EndReason.Length > 0 ? stats.EndReason : "decided") : "time limit";

    private static double Time(BattleStats stats, double gameTime) => stats.Finished ? stats.EndTime : gameTime;

    private static string SideText(BattleStats stats, int camp, string player) => string.Create(CultureInfo.InvariantCulture,
        $"{BattleStats.SideName(camp)} ({player}) {stats.Spawned(camp)} spawned, {stats.Deployed(camp)} cards, {stats.Killed(camp)} lost, {stats.KillsMade(camp)} kills made, base {Math.Ceiling(Math.Max(stats.BaseLife(camp), 0))}");

    private static object Side(BattleStats stats, int camp, string player) => new
    {
        side = BattleStats.SideName(camp),
        player,
        spawned = stats.Spawned(camp),
        cardsPlayed = stats.Deployed(camp),
        lost = stats.Killed(camp),
        killsMade = stats.KillsMade(camp),
        alive = stats.Alive(camp),
        baseLife = Math.Max(stats.BaseLife(camp), 0),
        damageDealt = Math.Round(stats.DamageDealt(camp), 1),
    };
}
