namespace KnightLane.App.Tests;

/// <summary>A wrong setting or option stops the program with one line naming it and the form expected, exit status 2.</summary>
public sealed class SettingsErrorTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kl-settings").FullName;

    public void Dispose() => Directory.Delete(data, true);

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
        File.WriteAllText(Path.Combine(data, "file"), "");
        var environment = new Dictionary<string, string>();
        if (variable.Length > 0)
        {
            environment[variable[..variable.IndexOf('=')]] = variable[(variable.IndexOf('=') + 1)..];
        }
        string[] args = ["--headless", .. arguments.Replace("{data}", data, StringComparison.Ordinal).Split(' ')];

        var (code, output) = await ProgramRunner.Run(environment, args);

        Assert.True(code == 2, $"exit {code}: {output}");
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("KnightLane: ", line, StringComparison.Ordinal);
        Assert.Contains(names, line, StringComparison.Ordinal);
        Assert.Contains(expects, line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }
}
