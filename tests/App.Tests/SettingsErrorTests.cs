/*
 * Runs the program once for each row of a table of wrong settings and checks that it ends with
 * status 2 and a single line of explanation. A row gives an environment variable, the arguments
 * and two texts the line must contain; the test turns the row's placeholders into real arguments
 * and passes them to ProgramRunner. The last test starts no process: it calls SettingsReader
 * directly with a writer that collects the warnings.
 */
namespace KnightLane.App.Tests;

/// <summary>A wrong setting or option stops the program with one line naming it and the form expected, exit status 2.</summary>
public sealed class SettingsErrorTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kl-settings").FullName;

    public void Dispose() => Directory.Delete(data, true);

    /// <summary>
    /// Static because MemberData reads it without an instance. Besides {data}, a row may use
    /// {empty} for an argument of no length, and begin with "(window) " to run without --headless.
    /// Paths below /proc/self/none stand for places where no folder can be created, whichever user
    /// runs the tests.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // environment variable (name=value or empty), arguments (split at blanks, {data} is a scratch folder), what the line says
        { "", "--data {data}/file", "--data: '", "is a file; expected a folder" },
        { "", "--data /proc/self/none/x", "--data: '/proc/self/none/x' cannot be written", "expected a folder the program can create and write to" },
        { "KNIGHTLANE_Width=abc", "--data {data}", "Width: 'abc'", "expected a whole number" },
        { "KNIGHTLANE_GameMode=maybe", "--data {data}", "GameMode: 'maybe'", "expected true or false" },
        { "", "--frames -1 --data {data}", "--frames: -1", "expected a whole number of frames, 0 or more" },
        { "", "--content {data}/file --data {data}", "--content: '", "is a file; expected a content folder" },
        { "", "--scene ../x --data {data}", "--scene: '../x' is not a scene name", "without folders or extension" },
        { "", "--scene nope --data {data}", "there is no scene 'nope'", "expected one of: battle, boot, demo" },
        { "KNIGHTLANE_VersionServiceUrl=localhost:5001", "--data {data}", "VersionServiceUrl: 'localhost:5001'", "expected http://host:port" },
        { "KNIGHTLANE_NetworkTimeoutSeconds=0", "--data {data}", "NetworkTimeoutSeconds: '0'", "from 0.1 to 11" },
        { "KNIGHTLANE_ScriptMemoryLimit=-1", "--data {data}", "ScriptMemoryLimit: '-1'", "expected a whole number of bytes from 16777216" },
        { "KNIGHTLANE_ScriptMemoryLimit=0", "--data {data}", "ScriptMemoryLimit: '0'", "expected a whole number of bytes from 16777216" },
        { "KNIGHTLANE_ScriptMemoryLimit=1000", "--data {data}", "ScriptMemoryLimit: '1000'", "expected a whole number of bytes from 16777216" },
        { "KNIGHTLANE_ScriptMaxStringLength=0", "--data {data}", "ScriptMaxStringLength: '0'", "expected a whole number of bytes from 1" },
        { "KNIGHTLANE_ScriptPatternStepBudget=-1", "--data {data}", "ScriptPatternStepBudget: '-1'", "expected a whole number of matching steps from 1" },
        { "KNIGHTLANE_HttpStallSeconds=0", "--data {data}", "HttpStallSeconds: '0'", "from 0.1 to 3600" },
        { "KNIGHTLANE_NetworkIdleLimitSeconds=-1", "--data {data}", "NetworkIdleLimitSeconds: '-1'", "from 0 (no limit) to 86400" },
        { "", "--json {empty} --data {data}", "--json: '' is empty", "expected the name of a file" },
        { "", "--json {data} --data {data}", "--json: '", "is a folder; expected the name of a file" },
        { "", "--json /proc/self/none/x.json --data {data}", "--json: '/proc/self/none/x.json' cannot be written", "expected the name of a file" },
        { "", "(window) --json {data}/x.json --data {data}", "--json: the battle summary is written by headless runs only", "add --headless" },
        { "", "--time-limit 0 --data {data}", "--time-limit: 0 is not usable", "more than 0" },
        { "", "--time-limit -5 --data {data}", "--time-limit: -5 is not usable", "more than 0" },
        { "", "--content / --data {data}", "--content: '/' has no scenes/ folder", "expected a content folder" },
        { "", "--data {data}/logfile", "/logs' is a file where the log folder goes", "expected a folder there" },
        { "KNIGHTLANE_ScriptMaxArrayLength=-5", "--data {data}", "ScriptMaxArrayLength: -5 is not positive", "expected a number of elements" },
        { "KNIGHTLANE_ScriptMaxObjectsPerFrame=0", "--data {data}", "ScriptMaxObjectsPerFrame: 0 is not positive", "expected a number of objects" },
        { "", "--frames abc --data {data}", "'abc' for option '--frames'", "--help lists the options" },
        { "", "--no-such-option --data {data}", "'--no-such-option'", "--help lists the options" },
        { "", "--replay {data}/none.txt --data {data}", "--replay: cannot read ", "none.txt" },
        { "", "--replay {data}/file --data {data}", "--replay: ", "is not a recording (expected the first line 'KnightLane replay 1')" },
        { "", "--record {data}/a.txt --replay {data}/file --data {data}", "--record and --replay", "give one of them, not both" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_wrong_setting_gives_one_line_and_exit_status_2(string variable, string arguments, string names, string expects)
    {
        // Rows point at these on purpose: "file" stands where a folder or a recording is expected,
        // and "logfile" is a data folder whose logs entry is a file, so the log folder cannot be
        // made there.
        File.WriteAllText(Path.Combine(data, "file"), "");
        Directory.CreateDirectory(Path.Combine(data, "logfile"));
        File.WriteAllText(Path.Combine(data, "logfile", "logs"), "");
        var environment = new Dictionary<string, string>();
        // An empty text means that the row sets no variable, and the child just inherits the
        // environment of the tests.
        if (variable.Length > 0)
        {
            // The text is cut at the first equals sign: KNIGHTLANE_Width=abc gives the name
            // KNIGHTLANE_Width and the value abc, and any later equals sign would stay in the
            // value.
            environment[variable[..variable.IndexOf('=')]] = variable[(variable.IndexOf('=') + 1)..];
        }
        bool window = arguments.StartsWith("(window) ", StringComparison.Ordinal);
        // The order matters. The scratch path is filled in before the split, so it must hold no
        // blank, while {empty} is replaced after it. "--json {empty} --data {data}" thus becomes
        // four arguments, the second of them empty.
        string[] given = [.. arguments[(window ? "(window) ".Length : 0)..].Replace("{data}", data, StringComparison.Ordinal).Split(' ').Select(a => a == "{empty}" ? "" : a)];
        // The marked row has to run without --headless because its error is about that very option
        // being absent; the others get it so that they need no display.
        string[] args = window ? given : ["--headless", .. given];

        var (code, output) = await ProgramRunner.Run(environment, args);

        // Status 2 sets a wrong setting apart from bad content, which ends with 1 in ProgramTests.
        Assert.True(code == 2, $"exit {code}: {output}");
        // ProgramRunner joins standard output and standard error, so a single line here means that
        // neither stream carried anything else but blank lines.
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("KnightLane: ", line, StringComparison.Ordinal);
        Assert.Contains(names, line, StringComparison.Ordinal);
        Assert.Contains(expects, line, StringComparison.Ordinal);
        // Stack trace lines begin with these blanks, so the search uses the raw output and not the
        // trimmed line.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_written_is_said_once_on_stderr_and_the_run_goes_on()
    {
        // Both calls below write to the same writer, so the count at the end covers the two
        // together.
        var warnings = new StringWriter();
        Assert.False(SettingsReader.LogFolderUsable("/proc/self/none/logs", "/proc/self/none/logs/knightlane.log", warnings));
        // The first 67 characters are exactly the expected text. What follows, up to the ending
        // checked next, is left open.
        Assert.Equal("KnightLane: the log folder '/proc/self/none/logs' cannot be written", warnings.ToString()[..67]);
        Assert.EndsWith("; going on without a log file" + Environment.NewLine, warnings.ToString(), StringComparison.Ordinal);

        // Nothing has created this folder yet, so LogFolderUsable has to make it: GetFiles below
        // would throw if it were missing.
        string logs = Path.Combine(data, "logs");
        Assert.True(SettingsReader.LogFolderUsable(logs, Path.Combine(logs, "knightlane.log"), warnings));
        // Still the one line from the first call, so a usable folder adds no warning.
        Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(Directory.GetFiles(logs)); // the probe leaves nothing behind
    }
}
