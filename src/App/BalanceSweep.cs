using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KnightLane.App;

/// <summary>
/// Plays scripted opponents against each other headless over a range of seeds, each battle in a child process of
/// this program (one script environment each, so battles run side by side safely and replay exactly as
/// `--headless --seed N` does), and sums them up: win rates per side with a 95 % interval, durations, what was left.
/// </summary>
public sealed class BalanceSweep(SweepOptions options, TextWriter output)
{
    /// <summary>How long one battle may take in real time before the sweep gives up on it.</summary>
    private static readonly TimeSpan BattleLimit = TimeSpan.FromMinutes(3);

    /// <summary>Game seconds before the end at which the losing side's standing is read.</summary>
    public const double LookBack = 30;

    /// <summary>Plays every seed and prints the figures (as JSON to standard output for "", to the file for a path, as text for null).</summary>
    public async Task<int> RunAsync(string? json, CancellationToken cancel)
    {
        string work = Directory.CreateTempSubdirectory("knightlane-sweep").FullName;
        var clock = Stopwatch.StartNew();
        try
        {
            var seeds = Enumerable.Range(options.From, options.To - options.From + 1).ToList();
            var results = new JsonObject?[seeds.Count];
            var failures = new List<string>();
            await Parallel.ForEachAsync(Enumerable.Range(0, seeds.Count), new ParallelOptions { MaxDegreeOfParallelism = options.Parallel, CancellationToken = cancel }, async (i, token) =>
            {
                var (battle, failure) = await PlayAsync(seeds[i], work, token).ConfigureAwait(false);
                results[i] = battle;
                if (failure is not null)
                {
                    lock (failures)
                    {
                        failures.Add(failure);
                    }
                }
            }).ConfigureAwait(false);
            var figures = SweepFigures.From(results.OfType<JsonObject>().ToList(), LookBack);
            foreach (string f in failures.Order(StringComparer.Ordinal))
            {
                output.WriteLine("sweep: " + f);
            }
            string levels = BattleLaunch.ParseDifficulty(options.Difficulty, "") is var (k, e) && k.Length > 0 ? $"{k} vs {e}" : $"{e} vs {e}";
            if (json is null)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"sweep: seeds {options.From}..{options.To} ({seeds.Count} battles), Knight vs Enemy {levels}, {options.Parallel} at once, {clock.Elapsed.TotalSeconds:F1} s"));
                foreach (string line in figures.Lines())
                {
                    output.WriteLine(line);
                }
            }
            else
            {
                var doc = figures.ToJson();
                doc["seeds"] = $"{options.From}..{options.To}";
                doc["difficulty"] = levels;
                doc["failures"] = new JsonArray([.. failures.Select(f => (System.Text.Json.Nodes.JsonNode?)f)]);
                string text = doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
                if (json.Length == 0)
                {
                    output.WriteLine(text);
                }
                else
                {
                    File.WriteAllText(json, text);
                    output.WriteLine($"sweep figures written to {Path.GetFullPath(json)}");
                }
            }
            return failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    private async Task<(JsonObject? Battle, string? Failure)> PlayAsync(int seed, string work, CancellationToken cancel)
    {
        string seedText = seed.ToString(CultureInfo.InvariantCulture);
        string data = Path.Combine(work, "data" + seedText);
        string json = Path.Combine(work, seedText + ".json");
        var start = SelfStart();
        // No boot scene and no development servers: a battle alone, offline, as fast as it goes.
        start.Environment["KNIGHTLANE_BootScene"] = "none";
        start.Environment["KNIGHTLANE_VersionServiceUrl"] = "http://127.0.0.1:9";
        foreach (string a in (string[])["--headless", "--seed", seedText, "--difficulty", options.Difficulty, "--json", json, "--data", data])
        {
            start.ArgumentList.Add(a);
        }
        if (options.Content is { } content)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(content);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the battle process did not start");
        var stdout = process.StandardOutput.ReadToEndAsync(cancel);
        var stderr = process.StandardError.ReadToEndAsync(cancel);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(BattleLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(true);
            return (null, $"seed {seed}: no end after {BattleLimit.TotalMinutes} minutes");
        }
        string said = await stdout.ConfigureAwait(false) + await stderr.ConfigureAwait(false);
        if (process.ExitCode != 0 || !File.Exists(json))
        {
            return (null, $"seed {seed}: exit {process.ExitCode}: {said.Trim().ReplaceLineEndings(" ")}");
        }
        var battle = System.Text.Json.Nodes.JsonNode.Parse(await File.ReadAllTextAsync(json, cancel).ConfigureAwait(false))!.AsObject();
        int errors = battle["errors"]!.GetValue<int>();
        return (battle, errors == 0 ? null : $"seed {seed}: {errors} errors logged");
    }

    /// <summary>This program again: the app host, or `dotnet` with this assembly.</summary>
    private static ProcessStartInfo SelfStart()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(BalanceSweep).Assembly.Location);
        }
        return start;
    }
}
