/*
 * Checks the time between HoldUntilConfigured and Configure: lines logged then reach sinks
 * immediately but wait for the file, where they come after the start line. Log is static and
 * shared by the test process, so the test marks its own lines with "held: " and filters by that.
 */
using KnightLane.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Tests.LogOutput;

public sealed class HeldLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kl-heldlog").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public async Task Lines_written_while_the_log_is_set_up_follow_its_start_line_and_sinks_see_them_at_once()
    {
        string path = Path.Combine(folder, "logs", "knightlane.log");
        var seen = new List<string>();
        using var sink = Log.AddSink((_, text) => seen.Add(text));
        try
        {
            Log.HoldUntilConfigured(LogLevel.Information);
            Log.Warning("held: no audio device");
            Log.Debug("held: chatter below the least level");
            Log.Info("held: servers started");
            // The sink gets the debug line too; the least level applies only to the file.
            Assert.Equal(["held: no audio device", "held: chatter below the least level", "held: servers started"], seen);

            // Configured from a pool thread, so the held lines must not depend on the thread that
            // wrote them.
            await Task.Run(() => Log.Configure(console: false, filePath: path, minimum: LogLevel.Information, startLine: "held: run started"));
            Log.Info("held: after the set-up");
        }
        finally
        {
            // Runs even when an assertion fails, because the static log outlives this test.
            Log.Shutdown();
        }

        // Other tests may log into the same file meanwhile: only this test's lines are looked at.
        string[] lines = [.. File.ReadAllLines(path).Where(l => l.Contains(" held: ", StringComparison.Ordinal))];
        // Cuts off everything up to and including the six characters of "held: ".
        Assert.Equal(["run started", "no audio device", "servers started", "after the set-up"], lines.Select(l => l[(l.IndexOf("held: ", StringComparison.Ordinal) + 6)..]));
        Assert.Contains("Warning", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("Information held: run started", File.ReadLines(path).First(), StringComparison.Ordinal);
    }
}
