/*
 * Runs the whole program in a child process through ProgramRunner and judges it by its exit code,
 * its output and the files it leaves. The headless tests cover the summary line, another content
 * folder, the help and the graph conversion. The tests that need a display have the program save a
 * screenshot, then read the PNG back and count pixels within colour ranges, so they depend on the
 * window's size and layout. Each test writes only under its own scratch folder, which is deleted
 * afterwards.
 */
namespace KnightLane.App.Tests;

/// <summary>
/// xUnit does not run classes of the same collection at the same time, so these windows do not open
/// while FastInputTests is sending keys and clicks to the screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kl-app").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public async Task Headless_run_prints_its_summary_and_exits_zero()
    {
        // 60 frames at 1/30 s each make the 2.00 s expected below; the numbers of objects and
        // scripts are left open so that the content can change.
        var (code, output) = await ProgramRunner.Run("--headless", "--frames", "60", "--data", data);
        Assert.Equal(0, code);
        Assert.Matches(@"KnightLane headless: 60 frames, 2\.00 s of game time, \d+ objects, \d+ scripts, 0 errors logged", output);
    }

    [Fact]
    public async Task Other_content_folder_is_played_and_bad_content_fails_clearly()
    {
        // The smallest content folder these runs need: one scene and the script it names.
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "warresource"));
        File.WriteAllText(Path.Combine(content, "warresource", "count.lua.txt"), "n = 0 function update() n = n + 1 if n == 5 then print('five') end end");
        File.WriteAllText(Path.Combine(content, "scenes", "demo.scene"), """
            {"objects": [{"name": "Counter", "components": [{"type": "Base.LuaBehaviour", "luaScript": "warresource/count.lua"}]}]}
            """);
        var (code, output) = await ProgramRunner.Run("--headless", "--frames", "10", "--content", content, "--scene", "demo", "--data", data);
        Assert.Equal(0, code);
        Assert.Contains("1 objects, 1 scripts, 0 errors", output, StringComparison.Ordinal);

        // The scene is overwritten under the same name, so only the unknown component type can
        // turn the exit code from 0 into 1.
        File.WriteAllText(Path.Combine(content, "scenes", "demo.scene"), """{"objects": [{"name": "X", "components": [{"type": "Nope"}]}]}""");
        (code, output) = await ProgramRunner.Run("--headless", "--content", content, "--scene", "demo", "--data", data);
        Assert.Equal(1, code);
        Assert.Contains("'Nope' is not a component type", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Help_lists_the_options()
    {
        var (code, output) = await ProgramRunner.Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--content", "--scene", "--platform", "--data" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Convert_graph_writes_json_and_fails_clearly_on_a_broken_canvas()
    {
        string canvas = Path.Combine(data, "Boss.canvas.xml");
        File.WriteAllText(canvas, "<NodeCanvas/>");
        var (code, output) = await ProgramRunner.Run("convert-graph", canvas, "--data", data);
        // Without --out the result goes below the data folder, and its name drops both extensions:
        // Boss.canvas.xml becomes Boss.json.
        string expected = Path.Combine(data, "uiresources", "config", "nodes", "Boss.json");
        Assert.Equal(0, code);
        Assert.Contains(expected, output, StringComparison.Ordinal);
        Assert.True(File.Exists(expected));

        // The unclosed element makes this malformed XML, unlike the empty but well-formed canvas
        // above.
        File.WriteAllText(canvas, "<NodeCanvas><unclosed></NodeCanvas>");
        (code, output) = await ProgramRunner.Run("convert-graph", canvas, "--out", Path.Combine(data, "out"));
        Assert.NotEqual(0, code);
        Assert.Contains("Boss.canvas.xml", output, StringComparison.Ordinal);
        // A missing folder and an empty one both pass. The existence check comes first because
        // listing a missing folder would throw.
        Assert.False(Directory.Exists(Path.Combine(data, "out")) && Directory.EnumerateFiles(Path.Combine(data, "out")).Any());
    }

    [DisplayFact]
    public async Task Screenshot_at_a_named_frame_catches_the_battle_with_units_and_their_life_bars()
    {
        string shot = Path.Combine(data, "battle.png");
        // A seed is given here; the bare launch tested further down has none and shows the start
        // menu instead.
        var (code, output) = await ProgramRunner.Run("--seed", "1", "--screenshot", shot, "--frames", "450", "--data", data);
        Assert.True(code == 0, output);
        Assert.Contains("screenshot written to", output, StringComparison.Ordinal);
        var image = PngImage.Read(shot);
        int lifeBar = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                // Ranges leave room for small differences in drawing: (90, 170, 240) counts as
                // blue and (240, 95, 80) as red, while (90, 170, 230) does not count, since blue
                // must be above 230.
                var (r, g, b) = image[x, y];
                // The fill of a bar in its side's colour: Knight blue or Enemy red.
                lifeBar += (r is > 70 and < 110 && g is > 150 and < 190 && b > 230) || (r > 230 && g is > 80 and < 110 && b is > 60 and < 100) ? 1 : 0;
            }
        }
        Assert.True(lifeBar > 200, $"{lifeBar} pixels of life bars: the units are not on the lane yet");
    }

    [DisplayFact]
    public async Task Screenshot_shows_the_scene_not_a_blank_frame()
    {
        string shot = Path.Combine(data, "shot.png");
        var (code, output) = await ProgramRunner.Run("--seed", "1", "--screenshot", shot, "--data", data);
        Assert.True(code == 0, output);
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Every eighth pixel both ways gives 160 x 90 = 14400 samples; a frame filled with one
        // colour would leave a single entry in the set.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 8)
        {
            for (int x = 0; x < image.Width; x += 8)
            {
                colours.Add(image[x, y]);
            }
        }
        Assert.True(colours.Count > 6, $"only {colours.Count} colours: the frame looks blank");
        // The left half holds the blue base, the right half the red one (x runs right along the lane).
        bool blueLeft = false, redRight = false;
        // Only the outer 200 columns on each side are searched, the right side mirrored: x = 0
        // looks at column 1279 and x = 196 at column 1083. One matching sample on each side is
        // enough.
        for (int y = 200; y < 500; y += 4)
        {
            for (int x = 0; x < 200; x += 4)
            {
                var (r, g, b) = image[x, y];
                blueLeft |= b > 180 && r < 100;
                var (r2, g2, b2) = image[image.Width - 1 - x, y];
                redRight |= r2 > 180 && b2 < 100 && g2 < 100;
            }
        }
        Assert.True(blueLeft && redRight, "the bases are not where the lane puts them");
    }

    [DisplayFact]
    public async Task A_bare_launch_opens_the_start_menu_over_the_lane()
    {
        string shot = Path.Combine(data, "menu.png");
        var (code, output) = await ProgramRunner.Run("--screenshot", shot, "--frames", "30", "--data", data);
        Assert.True(code == 0, output);
        var image = PngImage.Read(shot);
        // The blue of the Play button in the middle of the screen, above the difficulty button.
        int play = 0;
        // The block is 280 x 50 = 14000 pixels, centred across the 1280 columns. Just over a third
        // must match, which leaves room for the label and for anything else drawn there.
        for (int y = 273; y < 323; y++)
        {
            for (int x = 500; x < 780; x++)
            {
                var (r, g, b) = image[x, y];
                play += r is > 45 and < 75 && g is > 95 and < 125 && b > 200 ? 1 : 0;
            }
        }
        Assert.True(play > 5000, $"{play} pixels of the Play button");
    }
}
