/*
 * Checks the text format of input recordings from both sides. One test writes a file with
 * InputRecorder and reads it back with InputReplay, one feeds InputReplay damaged files written by
 * hand, and one plays a handwritten recording in the real program under two different stored
 * settings. The handwritten files begin with InputRecorder.Magic and build their step lines from
 * the constant Still.
 */
using System.Numerics;
using KnightLane.Engine.Input;

namespace KnightLane.App.Tests;

/// <summary>A recording as the recorder writes it and the replay reads it: the header, the steps that changed, the end.</summary>
public sealed class InputReplayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kl-replay").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void A_step_left_out_replays_the_step_before_and_the_header_comes_back()
    {
        string path = Path.Combine(folder, "r.txt");
        var still = new InputFrame { MousePosition = new Vector2(5, 6), ScreenSize = new Vector2(1280, 720) };
        var tap = still with { KeysDown = [Key.F3], KeysHeld = [Key.F3] };
        // The recorder must be disposed before the file is read: Read refuses a recording without
        // an 'end' line, and only the disposal tells the recorder that no more steps come.
        using (var recorder = new InputRecorder(path, seed: -4, scene: "battle", gameMode: true, fixedStep: 1f / 30f))
        {
            recorder.Add(0, still);
            recorder.Add(1, still);
            recorder.Add(2, tap);
            recorder.Add(3, still);
            recorder.Add(4, still);
        }

        var replay = InputReplay.Read(path);

        // The step time is compared exactly, so 1/30 has to survive being written as text and
        // parsed again. The count of 5 includes step 4, which has no line of its own.
        Assert.Equal((-4, "battle", true, 1f / 30f, 5), (replay.Seed, replay.Scene, replay.GameMode, replay.FixedStep, replay.Steps));
        Assert.Equal([false, false, true, false, false], Enumerable.Range(0, 5).Select(s => replay.At(s).KeysDown.Contains(Key.F3)));
        Assert.Equal(new Vector2(5, 6), replay.At(1).MousePosition);
        // Step lines begin with their number and the other lines with a letter, so the first
        // character tells them apart.
        Assert.Equal(3, File.ReadAllLines(path).Count(l => l.Length > 0 && char.IsDigit(l[0]))); // steps 0, 2 and 3 only
    }

    [Theory]
    [InlineData("seed 1\nscene battle\ngamemode false\nstep 0.033\n", "has no 'end' line")]
    [InlineData("seed 1\nscene battle\ngamemode false\nstep 0.033\n0 mouse 1\nend 3\n", "line 6: not an input step")]
    [InlineData("seed 1\nscene battle\ngamemode false\nstep 0.033\n" + "2 " + Still + "\n1 " + Still + "\nend 3\n", "line 7: step 1 comes after step 2")]
    [InlineData("scene battle\ngamemode false\nstep 0.033\nend 3\n", "has no 'seed' line")]
    [InlineData("seed x\nscene battle\ngamemode false\nstep 0.033\nend 3\n", "the seed, step or gamemode line")]
    public void A_recording_that_is_cut_short_or_damaged_is_refused_naming_why(string body, string says)
    {
        string path = Path.Combine(folder, "bad.txt");
        File.WriteAllText(path, InputRecorder.Magic + "\n" + body);

        var e = Assert.Throws<SettingsException>(() => InputReplay.Read(path));

        Assert.Contains(says, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("--replay: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_recording_pauses_on_a_lost_focus_as_the_recorded_run_did_whatever_the_replaying_store_says()
    {
        string path = Path.Combine(folder, "focus.txt");
        // Step 0 has the focus, and step 60 loses it and holds until the end at 300. The last
        // empty string gives the file its closing line break.
        File.WriteAllText(path, string.Join('\n',
            InputRecorder.Magic, "seed 7", "scene battle", "gamemode false", "step 0.033333335", "difficulty normal", "menu false", "pausefocus true",
            "0 " + Still, "60 " + Still.Replace("focus 1", "focus 0", StringComparison.Ordinal), "end 300", ""));
        var lines = new List<string>();
        // The recording says pausefocus true, while the store says off in the first run and on in
        // the second; each run has its own data folder.
        foreach (int stored in new[] { 0, 1 })
        {
            string data = Path.Combine(folder, "data" + stored);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"pauseOnFocusLoss\": " + stored + " }");
            var (code, output) = await ProgramRunner.Run("--headless", "--replay", path, "--data", data);
            Assert.True(code == 0, output);
            lines.Add(output.Split('\n').Single(l => l.StartsWith("battle: seed", StringComparison.Ordinal)));
        }

        // Equal lines alone could also mean that neither run paused, so the game time is checked
        // as well.
        Assert.Equal(lines[0], lines[1]);
        Assert.Contains(", 2.0", lines[0], StringComparison.Ordinal); // paused from step 60 on: 2 s of game time, not 10
    }

    /// <summary>
    /// A step line without its number. It has to be a constant because the InlineData attributes
    /// above use it.
    /// </summary>
    private const string Still = "mouse 0 0 delta 0 0 scroll 0 buttons 0 0 0 screen 1280 720 focus 1 held - down -";
}
