/*
 * Plays the skirmish scene headless to its end and reads the outcome from the log.
 */
namespace KnightLane.App.Tests;

public sealed class SkirmishSceneTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kl-skirmish").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public async Task Headless_skirmish_ends_with_a_fallen_base_and_no_errors()
    {
        // At 30 frames a second, 5400 frames are 180 s of game time, within which either Goal1 or
        // Goal2 must fall.
        var (code, output) = await ProgramRunner.Run("--headless", "--scene", "skirmish", "--frames", "5400", "--data", data);

        Assert.Equal(0, code);
        Assert.Contains("0 errors logged", output, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(data, "logs", "knightlane.log"));
        Assert.Matches("skirmish: Goal[12] has fallen at", log);
    }
}
