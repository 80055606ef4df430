/*
 * Writes more through LogFile's Serilog logger than its files may hold, then reads the folder to
 * check size, number, line format and least level. The rollover header has to open each later
 * file, so that a log still says which run it belongs to after the first file has been deleted.
 */
using KnightLane.Engine.Logging;
using Microsoft.Extensions.Logging;
using Serilog;

namespace KnightLane.Engine.Tests.LogOutput;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kl-logfile").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void The_file_rolls_over_at_its_size_limit_and_keeps_the_newest_five()
    {
        string path = Path.Combine(folder, "logs", "knightlane.log");
        // Leaving this block disposes the factory and with it the Serilog logger, which closes the
        // file before it is read below.
        using (var factory = LoggerFactory.Create(b => b.AddSerilog(LogFile.Create(path, LogLevel.Information, sizeLimitBytes: 4096, rolloverHeader: "run 42 started"), dispose: true)))
        {
            var logger = factory.CreateLogger("test");
            logger.LogInformation("{Message}", "run 42 started");
            // An entry is about 127 bytes: 36 for time and level, 90 for the message, and the line
            // end. The 400 entries make some 50 KB against roughly 20 KB in five files, so the
            // oldest must go.
            for (int i = 0; i < 400; i++)
            {
                logger.LogInformation("{Message}", $"line {i:D4} " + new string('x', 80));
                logger.LogDebug("{Message}", "chatter below the least level");
            }
        }

        string[] files = [.. Directory.GetFiles(Path.GetDirectoryName(path)!).Order(StringComparer.Ordinal)];
        Assert.Equal(LogFile.RetainedFiles, files.Length);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4096 + 200)); // the entry that crosses the limit still goes in
        string newest = File.ReadAllText(files[^1]);
        Assert.Contains("line 0399", newest, StringComparison.Ordinal);
        // every file, the rolled ones too, starts with the run's start line: the oldest took the first one with it
        Assert.All(files, f => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} Information run 42 started\r?$", File.ReadAllText(f).Split('\n')[0]));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} Information line \d{4} x+\r?$", newest.Split('\n')[1]);
        // The header belongs at the top of a file only, not before each entry.
        Assert.Single(newest.Split('\n'), l => l.Contains("run 42 started", StringComparison.Ordinal));
        Assert.DoesNotContain(files, f => File.ReadAllText(f).Contains("chatter", StringComparison.Ordinal));
        Assert.DoesNotContain(files, f => File.ReadAllText(f).Contains("line 0000", StringComparison.Ordinal)); // the oldest files are gone
    }
}
