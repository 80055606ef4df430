/*
 * Plays whole battles by starting the program through ProgramRunner with command line arguments,
 * then judges each run by its exit code, its output, its JSON report and its log. Most tests go
 * through Battle, which fixes the arguments for one seeded battle and demands exit code 0, and
 * they read the result with SummaryLine, Sent or Log. Runs in one test share state only through
 * the data folder: an update installed by one run is what the next one starts with, so the order
 * of runs matters there. Log reads the log directly under that folder, and tests delete the file
 * between runs to see one run alone.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace KnightLane.App.Tests;

/// <summary>Whole battles played by the program without a window: replays, the content update, broken content.</summary>
public sealed partial class BattleRunTests : IDisposable
{
    /// <summary>
    /// Handed to --time-limit as text. The seeded battle test has the same 900 as the upper bound
    /// of its time check, so the two change together.
    /// </summary>
    private const string Limit = "900";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every row of a theory gets a
    /// folder of its own, and no log, installed update or report passes from one case to another.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("kl-battle").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(13)] // a unit struck hard in the frame it was spawned, before its setup
    public async Task A_seeded_battle_ends_with_a_winner_without_errors_and_replays_the_same(int seed)
    {
        // Each of the two runs gets its own data folder, so the second cannot be shaped by
        // anything the first one left on disk.
        string first = await Battle(seed, Path.Combine(data, "a"));
        var m = SummaryLine().Match(first);
        Assert.True(m.Success, first);
        Assert.Matches("^(Knight|Enemy)$", m.Groups["winner"].Value);
        // The time is parsed with the invariant culture because the summary writes a decimal
        // point. The lower bound of 10 catches a battle that is over as soon as it starts.
        Assert.InRange(double.Parse(m.Groups["time"].Value, System.Globalization.CultureInfo.InvariantCulture), 10, 900);
        Assert.Equal("0", m.Groups["errors"].Value);

        string second = await Battle(seed, Path.Combine(data, "b"));
        // The whole matched line is compared, so not only the winner and the time but both sides'
        // figures and the error count must repeat.
        Assert.Equal(m.Value, SummaryLine().Match(second).Value);
    }

    [Fact]
    public async Task Under_a_decimal_comma_locale_the_summary_lines_read_the_same_and_repeat_exactly_for_a_seed()
    {
        var german = new Dictionary<string, string> { ["LC_ALL"] = "de_DE.UTF-8", ["LANG"] = "de_DE.UTF-8" };
        // Keeps only the two kinds of line that must repeat for a seed. The line about waiting for
        // the server holds real milliseconds, which differ from run to run, so it is left out here
        // and checked below by its shape alone.
        string[] Head(string output) => [.. output.Split('\n').Where(l => l.StartsWith("KnightLane headless: ", StringComparison.Ordinal) || l.StartsWith("battle: ", StringComparison.Ordinal))];
        var (code1, first) = await ProgramRunner.Run(german, "--headless", "--seed", "7", "--data", Path.Combine(data, "a"));
        var (code2, second) = await ProgramRunner.Run(german, "--headless", "--seed", "7", "--data", Path.Combine(data, "b"));
        Assert.True(code1 == 0 && code2 == 0, first + second);

        string[] lines = Head(first);
        Assert.Equal(2, lines.Length);
        // Under the German locale a number formatted with the current culture would read "83,25";
        // the pattern accepts only "83.25", with exactly two decimals.
        Assert.All(lines, l => Assert.Matches(@" \d+\.\d\d s of game time", l));
        Assert.Equal(lines, Head(second)); // frames and objects too: the wait for the server's answer is not in them
        Assert.Matches(@"after the battle: \d+ ms \(\d+ frames?\) waiting for the game server's answer", first);
    }

    [Fact]
    public async Task Different_seeds_play_different_battles_and_the_json_has_the_summary_and_every_wave()
    {
        string json = Path.Combine(data, "one.json");
        string one = SummaryLine().Match(await Battle(1, Path.Combine(data, "a"), "--json", json)).Value;
        string two = SummaryLine().Match(await Battle(2, Path.Combine(data, "b"))).Value;
        // The seed is printed in the line and would make any two lines differ by itself, so it is
        // cut out first: what is left to differ is the play.
        Assert.NotEqual(one.Replace("seed 1", "", StringComparison.Ordinal), two.Replace("seed 2", "", StringComparison.Ordinal));

        using var doc = JsonDocument.Parse(File.ReadAllText(json));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("seed").GetInt32());
        Assert.Contains(root.GetProperty("winner").GetString(), new[] { "Knight", "Enemy" });
        var waves = root.GetProperty("waves").EnumerateArray().ToList();
        Assert.True(waves.Count >= 4, $"{waves.Count} waves");
        // Each side has its own entry for a wave, Knight first, so the four entries demanded above
        // are two waves of both sides.
        Assert.Equal(["Knight", "Enemy"], waves.Take(2).Select(w => w.GetProperty("side").GetString()));
        Assert.All(waves, w => Assert.True(w.GetProperty("sent").GetInt32() > 0));
        // Every unit on the lane came with a wave or a card, and each wave lists the types it sent.
        int spawned = root.GetProperty("sides").EnumerateArray().Sum(s => s.GetProperty("spawned").GetInt32());
        var cards = root.GetProperty("deployments").EnumerateArray().ToList();
        Assert.NotEmpty(cards);
        // Nothing may reach the lane uncounted: if the waves sent 40 units and the cards put down
        // 12, the two sides' spawned figures must add up to 52.
        Assert.Equal(spawned, waves.Sum(w => w.GetProperty("sent").GetInt32()) + cards.Sum(c => c.GetProperty("units").GetInt32()));
        Assert.All(waves, w => Assert.Equal(w.GetProperty("sent").GetInt32(), w.GetProperty("types").GetArrayLength()));
        // "lost" is a side's own dead, "kills made" the other side's.
        var sides = root.GetProperty("sides").EnumerateArray().ToList();
        Assert.Equal(sides[0].GetProperty("lost").GetInt32(), sides[1].GetProperty("killsMade").GetInt32());
        Assert.Equal(sides[1].GetProperty("lost").GetInt32(), sides[0].GetProperty("killsMade").GetInt32());
        Assert.Contains(root.GetProperty("endReason").GetString(), new[] { "base fell", "time" });
        // Compares the Knight base at the last wave with the base at the first one. Equal is
        // allowed, since a base that was never struck keeps its value.
        Assert.True(waves[^1].GetProperty("knightBase").GetDouble() <= waves[0].GetProperty("knightBase").GetDouble());
    }

    [Fact]
    public async Task The_content_update_changes_the_next_battle_and_the_switch_off_keeps_the_built_in_one()
    {
        // The runs work on a copy of the content under the data folder, whose path comes back. The
        // quitter scene is played first because that run lasts until the update is installed; only
        // a later start can then play with it.
        string content = TestContent.CopyWithQuitter(data);
        // This variable switches the update on. The last run leaves it out while the data folder
        // still holds the installed update, which shows that the switch decides and not what lies
        // on disk.
        var on = new Dictionary<string, string> { ["KNIGHTLANE_GameMode"] = "true" };
        var (code, output) = await ProgramRunner.Run(on, "--headless", "--frames", "200000", "--content", content, "--scene", "quitter", "--data", data);
        Assert.True(code == 0, output);

        (code, output) = await ProgramRunner.Run(on, "--headless", "--seed", "3", "--content", content, "--scene", "battle", "--data", data, "--json", Path.Combine(data, "updated.json"));
        Assert.True(code == 0, output);
        Assert.Contains("Servants every 1 waves, banner #5fd3ff", Log, StringComparison.Ordinal);

        // The log is removed so that the next check can only find lines of the run that follows,
        // not the banner line of the updated battle.
        File.Delete(Path.Combine(data, "logs", "knightlane.log"));
        (code, output) = await ProgramRunner.Run("--headless", "--seed", "3", "--content", content, "--scene", "battle", "--data", data, "--json", Path.Combine(data, "built-in.json"));
        Assert.True(code == 0, output);
        Assert.Contains("Servants every 2 waves, banner #f2d04b", Log, StringComparison.Ordinal);

        // Servants in every wave: the second wave of each side is larger than with the built-in table.
        Assert.True(Sent(Path.Combine(data, "updated.json"), 2) > Sent(Path.Combine(data, "built-in.json"), 2));
    }

    /// <summary>
    /// Four runs over one data folder: install the update, start with a damaged bundle, let an
    /// updating run repair it, start again. Each step needs what the one before left on disk.
    /// </summary>
    [Fact]
    public async Task A_downloaded_bundle_changed_on_disk_is_refused_at_the_next_start_and_fetched_again()
    {
        string content = TestContent.CopyWithQuitter(data);
        var on = new Dictionary<string, string> { ["KNIGHTLANE_GameMode"] = "true" };
        var (code, output) = await ProgramRunner.Run(on, "--headless", "--frames", "200000", "--content", content, "--scene", "quitter", "--data", data);
        Assert.True(code == 0, output);
        // The bundle's place in the installed tree, with the Linux platform folder written out, so
        // the test expects the program to install for that platform.
        string balance = Path.Combine(data, "StreamingAssets", "AssetBundles", "Linux", "assets", "warresource", "luascripts", "battle");
        byte[] bytes = File.ReadAllBytes(balance);
        // Flipping one bit always changes the byte (0x40 becomes 0x41) but leaves the file's
        // length alone, so a comparison of sizes would not notice it.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(balance, bytes);

        File.Delete(Path.Combine(data, "logs", "knightlane.log"));
        (code, output) = await ProgramRunner.Run(on, "--headless", "--seed", "3", "--time-limit", "5", "--content", content, "--scene", "battle", "--data", data);
        Assert.True(code == 0, output);
        // Exactly one refusal is expected, for this very path. The path is escaped because it goes
        // into a regular expression, where its special characters would have another meaning.
        Assert.Single(Regex.Matches(Log, "installed content refused: " + Regex.Escape(balance) + ": it was changed after the update"));
        Assert.Contains("Servants every 2 waves, banner #f2d04b", Log, StringComparison.Ordinal); // the built-in balance table

        // A run that waits for the update to finish fetches the refused bundle again.
        (code, output) = await ProgramRunner.Run(on, "--headless", "--frames", "200000", "--content", content, "--scene", "quitter", "--data", data);
        Assert.True(code == 0, output);
        // Whatever the repairing run logged about the damaged bundle goes away here; otherwise it
        // could fail the check that the last start refuses nothing.
        File.Delete(Path.Combine(data, "logs", "knightlane.log"));
        (code, output) = await ProgramRunner.Run(on, "--headless", "--seed", "3", "--time-limit", "5", "--content", content, "--scene", "battle", "--data", data);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("installed content refused", Log, StringComparison.Ordinal);
        Assert.Contains("Servants every 1 waves, banner #5fd3ff", Log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_game_server_records_the_result_and_the_battle_also_ends_with_no_server_at_all()
    {
        await Battle(4, data);
        Assert.Contains("development server: game: battle result recorded (player 10001,", Log, StringComparison.Ordinal);
        Assert.Contains("battle: result saved", Log, StringComparison.Ordinal);

        File.Delete(Path.Combine(data, "logs", "knightlane.log"));
        // The version service is set to a local port where no server is expected to answer. The
        // battle must still reach a winner and exit with 0, though its result cannot be delivered.
        var (code, output) = await ProgramRunner.Run(
            new Dictionary<string, string> { ["KNIGHTLANE_VersionServiceUrl"] = "http://127.0.0.1:9" },
            "--headless", "--scene", "battle", "--seed", "4", "--data", data);
        Assert.True(code == 0, output);
        Assert.Matches(@"winner (Knight|Enemy),", output);
        // The version check still retries on real time when the battle, faster than real time, has ended: the
        // result waits for a session that may yet come, and the run ends after its bounded wait.
        Assert.Contains("version request failed (", Log, StringComparison.Ordinal);
        Assert.Contains(" 0 errors logged", output, StringComparison.Ordinal);
        Assert.Matches(@"after the battle: \d+ ms \(\d+ frames?\) waiting for the game server's answer to the result, none came", output);
    }

    [Fact]
    public async Task The_sweep_plays_each_seed_as_the_headless_run_does_and_a_passive_knight_loses_to_any_opponent()
    {
        var (code, output) = await ProgramRunner.Run("sweep", "--seeds", "1..3", "--difficulty", "passive:easy", "--parallel", "3", "--json");
        Assert.True(code == 0, output);
        // The whole output is parsed, so with --json the sweep may print nothing beside the JSON
        // document.
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal(3, root.GetProperty("battles").GetInt32());
        Assert.Equal(3, root.GetProperty("enemy").GetProperty("wins").GetInt32());
        Assert.Equal(0, root.GetProperty("knight").GetProperty("wins").GetInt32());
        // Three wins out of three do not prove a certain win: the lower end of the 95 % interval
        // has to stay below 1.
        Assert.True(root.GetProperty("enemy").GetProperty("low95").GetDouble() < 1);

        // The same seed and levels played alone end the same way, to the hundredth of a second.
        var seed2 = root.GetProperty("perSeed").EnumerateArray().Single(b => b.GetProperty("seed").GetInt32() == 2);
        string alone = await Battle(2, data, "--difficulty", "passive:easy");
        // The sweep's duration is rounded to the two decimals of the summary line, so 123.456 in
        // the JSON is looked for as "123.46".
        Assert.Contains(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"winner Enemy, {seed2.GetProperty("duration").GetDouble():F2} s of game time"), alone, StringComparison.Ordinal);
        Assert.Contains("Knight (passive) ", alone, StringComparison.Ordinal);
        Assert.Contains(", 0 cards,", alone, StringComparison.Ordinal);
    }

    /// <summary>
    /// One row has a word that is no level, the other three parts where at most two are allowed.
    /// Both must end with exit code 2, as must a seed range that runs backwards.
    /// </summary>
    [Theory]
    [InlineData("--difficulty", "impossible")]
    [InlineData("--difficulty", "hard:easy:normal")]
    public async Task A_difficulty_that_is_no_level_stops_the_program_with_one_line(string option, string value)
    {
        var (code, output) = await ProgramRunner.Run("--headless", option, value, "--data", data);
        Assert.Equal(2, code);
        Assert.Contains("is not a difficulty: expected LEVEL or KNIGHT:ENEMY", output, StringComparison.Ordinal);
        (code, output) = await ProgramRunner.Run("sweep", "--seeds", "5..1");
        Assert.Equal(2, code);
        Assert.Contains("--seeds '5..1': expected A..B", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value picks the damage in the switch of the test below, the second is the text one
    /// log line must contain. A new row needs a case of its own there, or the content stays whole
    /// and no such line appears.
    /// </summary>
    public static TheoryData<string, string> BrokenContent => new()
    {
        { "balance", "warresource/luascripts/battle/balance.lua: unit Giant has no valid attack" },
        { "shadow", "template warresource/battle/units/Servants.prefab has no \"shadow\" child" },
        { "sound", "warresource/audio/bow.wav does not exist" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public async Task Broken_content_gives_one_line_naming_the_file_and_the_battle_goes_on(string broken, string line)
    {
        string content = TestContent.CopyWithQuitter(data);
        string battle = Path.Combine(content, "warresource", "luascripts", "battle");
        switch (broken)
        {
            case "balance":
                string table = Path.Combine(battle, "balance.lua.txt");
                // Replace returns the text unchanged when it finds nothing, so if the table's
                // wording changes the content is not broken and the test fails at its log check.
                File.WriteAllText(table, File.ReadAllText(table).Replace("attack = 46, ", "", StringComparison.Ordinal));
                break;
            case "shadow":
                string servants = Path.Combine(content, "warresource", "battle", "units", "Servants.prefab");
                var tree = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(servants))!;
                var children = tree["children"]!.AsArray();
                // The node is looked up first and then removed as that same object. First throws
                // if the prefab has no shadow child, so the damage cannot silently fail to happen.
                children.Remove(children.First(c => (string?)c!["name"] == "shadow"));
                File.WriteAllText(servants, tree.ToJsonString());
                break;
            case "sound":
                File.Delete(Path.Combine(content, "warresource", "audio", "bow.wav"));
                break;
        }
        string output = await Battle(5, data, "--content", content);
        Assert.Matches(@"winner (Knight|Enemy),", output);
        Assert.Contains("0 errors logged", output, StringComparison.Ordinal);
        // One line and no more: the fault may not be reported again each time the broken piece is
        // used.
        Assert.Single(Log.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
    }

    /// <summary>
    /// Matches only within one line, since the dot does not cross a line break. The time takes
    /// digits and points alone, so a decimal comma makes the match fail.
    /// </summary>
    [GeneratedRegex(@"battle: seed \d+, winner (?<winner>\w+), (?<time>[\d.]+) s of game time \((base fell|time)\) \| Knight .* \| Enemy .* \| (?<errors>\d+) errors logged")]
    private static partial Regex SummaryLine();

    /// <summary>
    /// Read from disk at each use, and only for runs given the data folder itself: a battle played
    /// in the subfolder "a" or "b" does not log here. Throws if no run has written the file since
    /// it was deleted.
    /// </summary>
    private string Log => File.ReadAllText(Path.Combine(data, "logs", "knightlane.log"));

    /// <summary>
    /// Adds up both sides' entries of one wave: 4 units for Knight and 4 for Enemy give 8. A wave
    /// that is not in the report gives 0.
    /// </summary>
    private static int Sent(string json, int wave)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(json));
        return doc.RootElement.GetProperty("waves").EnumerateArray().Where(w => w.GetProperty("wave").GetInt32() == wave).Sum(w => w.GetProperty("sent").GetInt32());
    }

    /// <summary>
    /// Plays one battle to its end and returns the output; any exit code but 0 fails the test with
    /// that output as its message. Extra arguments go after the fixed ones.
    /// </summary>
    private static async Task<string> Battle(int seed, string dataFolder, params string[] more)
    {
        var (code, output) = await ProgramRunner.Run(["--headless", "--scene", "battle", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--time-limit", Limit, "--data", dataFolder, .. more]);
        Assert.True(code == 0, output);
        return output;
    }
}
