/*
 * Builds the command line and runs whichever command the arguments pick: the game, or a subcommand
 * that converts node graphs, writes the script reference or sweeps seeds. Culture and exception
 * handlers are set first, then options and actions are registered, and only the last statements
 * parse the arguments and invoke an action. The root action merges a JSON file, environment
 * variables and options into settings, checks them and hands them with a RunOptions to GameHost,
 * whose result is the exit status. An action reads a value through the same option object its
 * command registered, so content and dataFolder serve two commands, while each --json and --out is
 * a separate object.
 */
using System.CommandLine;
using KnightLane.App;
using Microsoft.Extensions.Configuration;

// Output (the summary lines, the log, numbers in messages) reads the same under every locale.
System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
// The two defaults above serve threads that set no culture of their own; these assignments fix the
// thread already running, and the value flows into the async calls made from it.
System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;

// An exception that escapes on another thread (a socket or timer callback) still ends the process, but
// never unlogged; one in a task nobody awaited is logged and kept from ending it.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    KnightLane.Engine.Logging.Log.Error($"unhandled exception on thread {Environment.CurrentManagedThreadId}: {e.ExceptionObject}");
    // Comes after the error is written: the process ends once the handlers return, so nothing
    // later would close the log.
    KnightLane.Engine.Logging.Log.Shutdown();
};
// The runtime raises this only when a faulted task is garbage collected, so the log entry can come
// long after the failure, or not at all if the process ends first.
TaskScheduler.UnobservedTaskException += (_, e) =>
{
    KnightLane.Engine.Logging.Log.Exception(e.Exception, "unobserved task exception");
    e.SetObserved();
};

var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed time step and print a summary" };
var frames = new Option<int>("--frames") { Description = "Stop after N frames (0 runs until the window closes; a headless battle runs to its end, other headless runs 300 frames)" };
var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window to FILE at frame N of --frames (default 10), then exit" };
// Without the option GetValue yields 0, the same as --seed 0, so the root action also asks
// GetResult whether it was given: --seed 0 counts as naming a battle, a bare launch does not.
var seed = new Option<int>("--seed") { Description = "Seed of the game's random source: the same seed plays the same battle" };
var timeLimit = new Option<double>("--time-limit") { Description = "Game seconds after which a headless battle stops undecided (more than 0; default 900)", DefaultValueFactory = _ => RunOptions.DefaultTimeLimit };
var json = new Option<string?>("--json") { Description = "With --headless only: write the battle summary and its per-wave timeline as JSON to FILE" };
var content = new Option<string?>("--content") { Description = "Play the content of another folder laid out like src/Content (it needs scenes/)" };
var sceneName = new Option<string?>("--scene") { Description = "The scene to play from the content's scenes/ folder (default: battle)" };
var platform = new Option<string?>("--platform") { Description = "The platform identity to report, for example Android" };
var dataFolder = new Option<string?>("--data") { Description = "The persistent data folder (settings, downloads, logs)" };
var difficulty = new Option<string?>("--difficulty")
{
    Description = "How well the scripted opponent plays: easy, normal or hard (headless: both sides), or KNIGHT:ENEMY such as passive:hard",
};

var record = new Option<string?>("--record") { Description = "Write the seed, the settings and the player's input by simulation step to FILE" };
var replay = new Option<string?>("--replay") { Description = "Play back a battle written by --record (in the window, or with --headless)" };

var root = new RootCommand("KnightLane: a lane battle game. With no options it opens the window and plays.")
{
    headless, frames, screenshot, seed, timeLimit, json, content, sceneName, platform, dataFolder, difficulty, record, replay,
};
var graphPath = new Argument<string>("path") { Description = "An exported canvas (.xml), or a folder of them" };
var graphOut = new Option<string?>("--out") { Description = "Where the JSON files go (default: the data folder's uiresources/config/nodes/)" };
var convertGraph = new Command("convert-graph", "Convert node-graph canvases exported by the graph editor into JSON configuration files")
{
    graphPath, graphOut, dataFolder,
};
convertGraph.SetAction(parse =>
{
    // An empty --data counts as absent; a relative one is resolved against the current folder.
    string data = parse.GetValue(dataFolder) is { Length: > 0 } d ? Path.GetFullPath(d) : KnightLane.Engine.Services.AppFolders.DefaultPersistentDataPath();
    // The path needs no null check: it is a required argument, and a missing one is a parse error
    // that ends the program before an action runs.
    return NodeGraphCommand.Run(parse.GetValue(graphPath)!, parse.GetValue(graphOut), NodeGraphCommand.DefaultOutputFolder(data), Console.Out, Console.Error);
});
root.Subcommands.Add(convertGraph);
var apiOut = new Option<string?>("--out") { Description = "Where the reference goes (default: script-api/ in the current folder)" };
var scriptApi = new Command("script-api", "Write the script reference for content authors: a Markdown page and Lua language-server annotations")
{
    apiOut,
};
scriptApi.SetAction(parse =>
{
    // The game's declarations come with its assembly: make sure it is loaded before the surface is read.
    System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(GameScriptSurface).TypeHandle);
    foreach (var file in KnightLane.Engine.Scripting.Surface.ScriptReference.WriteTo(parse.GetValue(apiOut) is { Length: > 0 } folder ? folder : "script-api"))
    {
        Console.WriteLine(file);
    }

    return 0;
});
root.Subcommands.Add(scriptApi);

var seedRange = new Option<string>("--seeds") { Description = "The seeds to play, A..B (both included)", Required = true };
var parallel = new Option<int>("--parallel") { Description = "Battles played at once (default: the number of cores)", DefaultValueFactory = _ => Environment.ProcessorCount };
var sweepJson = new Option<string?>("--json") { Description = "Print the figures as JSON (or write them to FILE)", Arity = ArgumentArity.ZeroOrOne };
var sweepDifficulty = new Option<string?>("--difficulty") { Description = "The level both sides play at (default normal), or KNIGHT:ENEMY such as hard:easy" };
var sweep = new Command("sweep", "Play scripted opponents against each other headless over a range of seeds and print the win rates, durations and what was left")
{
    seedRange, sweepDifficulty, parallel, sweepJson, content,
};
sweep.SetAction(async (parse, cancel) =>
{
    try
    {
        var options = SweepOptions.Parse(parse.GetValue(seedRange)!, parse.GetValue(sweepDifficulty), parse.GetValue(parallel), parse.GetValue(content));
        // Three cases: no --json gives null, a bare --json gives the empty string, and --json
        // out.json gives out.json. GetValue alone is null for the first two, so GetResult has to
        // tell them apart.
        string? jsonTarget = parse.GetResult(sweepJson) is null ? null : parse.GetValue(sweepJson) ?? "";
        // Awaited inside the try, so a FormatException from the sweep itself, not only from
        // reading its options, ends below with exit status 2.
        return await new BalanceSweep(options, Console.Out).RunAsync(jsonTarget, cancel);
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine("KnightLane sweep: " + e.Message);
        return 2;
    }
});
root.Subcommands.Add(sweep);

root.SetAction(async (parse, cancel) =>
{
    var overrides = new Dictionary<string, string?>();
    // Maps a setting's key to the option that supplied it, such as Scene to --scene, because the
    // built configuration does not tell SettingsReader which option a value came from.
    var optionNames = new Dictionary<string, string>();
    void Put(string key, Option<string?> option)
    {
        // An absent or empty option adds no entry, so the value from the environment or the JSON
        // file shows through.
        if (parse.GetValue(option) is { Length: > 0 } value)
        {
            overrides[key] = value;
            optionNames[key] = option.Name;
        }
    }
    Put(nameof(AppSettings.ContentFolder), content);
    Put(nameof(AppSettings.Scene), sceneName);
    Put(nameof(AppSettings.PlatformName), platform);
    Put(nameof(AppSettings.PersistentDataFolder), dataFolder);
    try
    {
        // Later sources win: with KNIGHTLANE_Scene=a and --scene b, the scene is b. The JSON file
        // is looked up beside the program, not in the current folder, and may be missing.
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "knightlane.json"), optional: true)
            .AddEnvironmentVariables("KNIGHTLANE_")
            .AddInMemoryCollection(overrides)
            .Build();
        var settings = SettingsReader.Read(configuration, optionNames);
        bool isHeadless = parse.GetValue(headless);
        int frameCount = SettingsReader.Frames(parse.GetValue(frames));
        string? level = parse.GetValue(difficulty);
        if (level is not null)
        {
            _ = BattleLaunch.ParseDifficulty(level, "player"); // a wrong level stops the program before it starts
        }
        // A battle named on the command line starts at once; only a bare launch opens the start menu.
        bool named = parse.GetResult(seed) is not null || level is not null || parse.GetResult(sceneName) is not null
            || args.Any(a => a == "--replay" || a.StartsWith("--replay=", StringComparison.Ordinal));
        double limit = SettingsReader.TimeLimit(parse.GetValue(timeLimit));
        string? jsonPath = SettingsReader.JsonPath(parse.GetValue(json), isHeadless);
        // An empty --record or --replay becomes null here, as if not given, whereas the
        // --screenshot value is passed on as it stands.
        var run = new RunOptions(isHeadless, frameCount, parse.GetValue(screenshot), parse.GetValue(seed), limit, jsonPath)
        {
            Arguments = args,
            Difficulty = level,
            BattleNamed = named,
            RecordPath = parse.GetValue(record) is { Length: > 0 } r ? r : null,
            ReplayPath = parse.GetValue(replay) is { Length: > 0 } p ? p : null,
        };
        // Awaited inside the try, so a SettingsException raised during the run, the kind
        // InputReplay.Read throws for a broken recording, also ends as one line and status 2.
        return await new GameHost(settings, run, Console.Out).RunAsync();
    }
    catch (FormatException e) when (e.Message.Contains("is not a difficulty", StringComparison.Ordinal))
    {
        // The filter knows this error by its wording alone: a FormatException without that phrase
        // falls to the next handler, which puts it down to knightlane.json.
        Console.Error.WriteLine("KnightLane: --difficulty: " + e.Message);
        return 2;
    }
    catch (Exception e) when (e is SettingsException or InvalidDataException or FormatException)
    {
        // A wrong setting is the user's to mend: one line naming it, no stack trace.
        string line = e is SettingsException ? e.Message : "knightlane.json: " + e.Message;
        // Messages can span several lines; joining them with spaces keeps the promise of one line.
        Console.Error.WriteLine("KnightLane: " + line.ReplaceLineEndings(" "));
        return 2;
    }
});
ParseResult parsed = root.Parse(args);
// Parse collects errors instead of throwing, and only the first is shown. Its final full stop is
// trimmed so that the hint in brackets can follow in the same sentence.
if (parsed.Errors.Count > 0)
{
    // As with a wrong setting: one line, exit status 2, rather than the whole help text.
    Console.Error.WriteLine($"KnightLane: {parsed.Errors[0].Message.TrimEnd('.')} (--help lists the options)");
    return 2;
}
// SIGTERM and SIGINT are the game's own to handle (TerminationSignals): a clean stop with the log flushed.
return await parsed.InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });
