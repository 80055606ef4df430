namespace KnightLane.App.Tests;

/// <summary>The whole start-up flow against the in-process development servers, as the program runs it.</summary>
public sealed class BootFlowTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kl-boot").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Program_checks_the_version_updates_when_switched_on_and_logs_in(bool gameMode)
    {
        string content = TestContent.CopyWithQuitter(data);
        var (code, output) = await ProgramRunner.Run(
            new Dictionary<string, string> { ["KNIGHTLANE_GameMode"] = gameMode ? "true" : "false" },
            "--headless", "--frames", "200000", "--content", content, "--scene", "quitter", "--data", data);
        string log = File.ReadAllText(Path.Combine(data, "logs", "knightlane.log"));
        Assert.True(code == 0, output);
        Assert.Contains("session ready: 10001 / hello from the lane", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Error", log.Split('\n').Select(l => l.Length > 24 ? l[24..35] : ""));
        string bundles = Path.Combine(data, "StreamingAssets", "AssetBundles", "Linux");
        Assert.Equal(gameMode, File.Exists(Path.Combine(bundles, "versions.txt")));
        Assert.Matches(@"\d+ frames", output); // quit long before the frame budget ran out
        Assert.DoesNotContain("200000 frames", output, StringComparison.Ordinal);
    }
}
