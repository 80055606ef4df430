/*
 * Runs the program in a child process on a scene whose one script fails in start and later in
 * update, then checks how those errors are reported. FaultyContent writes the scene and script
 * under a temporary directory, which also receives the program's log and screenshot. One test
 * reads the output and log of a headless run; the other needs a display and counts panel-coloured
 * pixels in a screenshot.
 */
namespace KnightLane.App.Tests;

/// <summary>The window shows script errors on a panel over the frame; headless runs name the first error.</summary>
[Collection(WindowCollection.Name)]
public sealed class ErrorPanelTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kl-panel").FullName;

    public void Dispose() => Directory.Delete(data, true);

    private string FaultyContent()
    {
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "warresource"));
        // The error in start sits on the script's second line, which the headless test expects as
        // fault.lua:2, so a line added above it breaks that match. update indexes nil from its
        // third call on, so a run of 30 frames repeats the same error for the log to collapse.
        File.WriteAllText(Path.Combine(content, "warresource", "fault.lua.txt"), """
            local n = 0
            function start() error("no start") end
            function update()
                n = n + 1
                if n > 2 then
                    local t = nil
                    return t.field
                end
            end
            """);
        File.WriteAllText(Path.Combine(content, "scenes", "demo.scene"), """
            {"objects": [{"name": "Fault", "components": [{"type": "Base.LuaBehaviour", "luaScript": "warresource/fault.lua"}]}]}
            """);
        return content;
    }

    [Fact]
    public async Task The_headless_summary_names_the_first_error()
    {
        var (code, output) = await ProgramRunner.Run("--headless", "--frames", "30", "--content", FaultyContent(), "--scene", "demo", "--data", data);
        Assert.Equal(0, code);
        Assert.Matches(@"\d+ errors logged; the first: Fault \(LuaBehaviour\.Start\): .*fault\.lua:2: no start", output);
        string log = File.ReadAllText(Path.Combine(data, "logs", "knightlane.log"));
        Assert.Contains("(the line above repeated ", log, StringComparison.Ordinal); // the error of every frame, collapsed
    }

    [DisplayFact]
    public async Task A_script_error_shows_the_panel_in_the_window()
    {
        string shot = Path.Combine(data, "panel.png");
        var (code, output) = await ProgramRunner.Run("--screenshot", shot, "--content", FaultyContent(), "--scene", "demo", "--data", data);
        Assert.True(code == 0, output);
        var image = PngImage.Read(shot);
        int panel = 0, samples = 0;
        // The grid gives 30 rows of 75 columns, 2250 samples, and more than 1125 of them must be
        // dark red.
        for (int y = 100; y < 280; y += 6)
        {
            for (int x = 700; x < 1150; x += 6)
            {
                var (r, g, b) = image[x, y];
                samples++;
                panel += r is > 70 and < 120 && g < 40 && b < 45 ? 1 : 0;
            }
        }
        Assert.True(panel > samples / 2, $"{panel} of {samples} samples have the panel's colour");
    }
}
