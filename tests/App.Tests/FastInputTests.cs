/*
 * Starts the real windowed program as a child process, sends it keys and clicks from outside
 * through FakeInput, and has it record that input to a file. Each test first waits for a line on
 * the child's output that shows it is ready, and keeps the line beginning "battle: seed" for
 * later. Once the child has ended, the recording is played back by a headless run through
 * ProgramRunner, whose output must hold the same battle line. The recording and the data folders
 * of both runs lie in one scratch folder, which is deleted after the test.
 */
using System.Diagnostics;
using KnightLane.Engine.Input;

namespace KnightLane.App.Tests;

/// <summary>
/// Presses that begin and end between two frames still reach the game, seen in the window's recording of its input;
/// the recording played back headless gives the window's battle, line for line.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FastInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the two tests do not share this folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("knightlane-taps-").FullName;

    [DisplayFact]
    public async Task Ten_taps_of_12_ms_and_ten_clicks_of_12_ms_or_none_give_ten_presses_each_and_the_recording_replays_the_battle()
    {
        string recording = Path.Combine(folder, "taps.txt");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { ProgramRunner.ProgramPath, "--frames", "300", "--record", recording, "--data", Path.Combine(folder, "data") })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Completed from the output handler, which runs on another thread; TrySetResult lets a
        // second matching line pass without an exception.
        var drawn = new TaskCompletionSource();
        string? windowBattle = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("first frame drawn", StringComparison.Ordinal) == true)
            {
                drawn.TrySetResult();
            }
            if (e.Data?.StartsWith("battle: seed", StringComparison.Ordinal) == true)
            {
                windowBattle = e.Data;
            }
        };
        // Both pipes are read from the start, because a child that fills an unread pipe blocks on
        // its next write and would not reach its last frame.
        process.BeginOutputReadLine();
        var stderr = process.StandardError.ReadToEndAsync();
        // One limit of 60 seconds covers the waits, the pauses and the exit together; when it runs
        // out, the pending await throws and the finally block ends the child.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await drawn.Task.WaitAsync(limit.Token);
            using var input = new FakeInput();
            var (width, height) = input.ScreenSize;
            // On a screen 1080 high this gives y = 540 - 240 = 300, which is 120 below the top
            // edge of a centred window 720 high.
            input.MoveTo(width / 2, (height / 2) - 240); // the 1280 x 720 window opens in the middle: above its board, the clicks select nothing
            await Task.Delay(300, limit.Token);
            // Even rounds click for 12 ms and odd rounds click at once, five of each. Two pauses
            // of 70 ms keep presses of the same kind at least 140 ms apart, which matters because
            // the count below takes at most one press from a step.
            for (int i = 0; i < 10; i++)
            {
                await input.TapKey(FakeInput.F3, TimeSpan.FromMilliseconds(12));
                await Task.Delay(70, limit.Token);
                if (i % 2 == 0)
                {
                    await input.Click(TimeSpan.FromMilliseconds(12));
                }
                else
                {
                    input.ClickAtOnce(); // pressed and released within one poll of the window's events
                }
                await Task.Delay(70, limit.Token);
            }
            // No quit is sent here: the run ends by itself after its 300 frames. The wait also
            // lasts until the redirected output has been read to its end, so the battle line has
            // passed through the handler.
            await process.WaitForExitAsync(limit.Token);
        }
        finally
        {
            // Still running here means that a wait above failed or timed out; the whole process
            // tree is killed so that no window outlives the test.
            if (!process.HasExited)
            {
                process.Kill(true);
            }
        }
        Assert.True(process.ExitCode == 0, await stderr);

        var replay = InputReplay.Read(recording);
        int taps = 0;
        int clicks = 0;
        // Two taps merged into one step would count once, and one tap reported in two steps would
        // count twice, so exactly ten needs each press to show up as down in a single step.
        for (int step = 0; step < replay.Steps; step++)
        {
            var frame = replay.At(step);
            taps += frame.KeysDown.Contains(Key.F3) ? 1 : 0;
            clicks += (frame.ButtonsDown & 1) != 0 ? 1 : 0;
        }
        Assert.Equal(10, taps);
        Assert.Equal(10, clicks);

        var (code, output) = await ProgramRunner.Run("--headless", "--replay", recording, "--data", Path.Combine(folder, "replay-data"));
        Assert.True(code == 0, output);
        Assert.NotNull(windowBattle);
        // This compares whole lines, not parts of them; the carriage return is trimmed so that
        // line endings do not matter.
        Assert.Contains(windowBattle, output.Split('\n').Select(l => l.TrimEnd('\r')));
    }

    [DisplayFact]
    public async Task Keys_typed_within_one_poll_reach_the_game_in_order_and_a_battle_from_the_start_menu_replays_as_played()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "difficulty": "hard" }"""); // the level last chosen in the menu
        string recording = Path.Combine(folder, "menu.txt");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The 600 frames are only an upper bound, as the keys sent below quit the program earlier.
        foreach (string a in new[] { ProgramRunner.ProgramPath, "--frames", "600", "--record", recording, "--data", data })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var menuOpen = new TaskCompletionSource();
        string? started = null;
        string? windowBattle = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("battle: the start menu is open", StringComparison.Ordinal) == true)
            {
                menuOpen.TrySetResult();
            }
            if (e.Data?.Contains("battle: started", StringComparison.Ordinal) == true)
            {
                started = e.Data;
            }
            if (e.Data?.StartsWith("battle: seed", StringComparison.Ordinal) == true)
            {
                windowBattle = e.Data;
            }
        };
        process.BeginOutputReadLine();
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await menuOpen.Task.WaitAsync(limit.Token);
            await Task.Delay(300, limit.Token);
            using var input = new FakeInput();
            // The three keys go out in one call, so a lost or swapped key gives another seed, such
            // as 124 or 42, and the checks for 421 fail.
            input.TypeAtOnce(0x34, 0x32, 0x31); // "4", "2", "1": the start menu's seed
            await Task.Delay(300, limit.Token);
            input.TypeAtOnce(0xFF0D); // Enter plays it
            await Task.Delay(1000, limit.Token);
            input.TypeAtOnce(0xFF1B); // Esc, then Q: the battle's menu quits
            await Task.Delay(300, limit.Token);
            // 0x71 is the character code of a small q; the pause before it gives the Esc time to
            // take effect first.
            input.TypeAtOnce(0x71);
            await process.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(true);
            }
        }
        Assert.True(process.ExitCode == 0, await stderr);
        Assert.NotNull(started);
        Assert.Contains("seed 421, Knight player, Enemy hard,", started);
        Assert.NotNull(windowBattle);
        Assert.StartsWith("battle: seed 421,", windowBattle);
        Assert.Contains("| Enemy (hard) ", windowBattle);

        // Played back where the store names no level, the recording still plays the battle it recorded.
        var (code, output) = await ProgramRunner.Run("--headless", "--replay", recording, "--data", Path.Combine(folder, "replay-data"));
        Assert.True(code == 0, output);
        Assert.Contains(windowBattle, output.Split('\n').Select(l => l.TrimEnd('\r')));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
