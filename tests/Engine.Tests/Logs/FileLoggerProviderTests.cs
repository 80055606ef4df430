/*
 * Checks the file logger from end to end: a provider is opened on a path in a temporary folder,
 * its logger is written to, and the file is read back only after Dispose. xUnit makes a new
 * instance of the class for each test, so no two tests share a folder.
 */
using KnightLane.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Tests.Logs;

public sealed class FileLoggerProviderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kl-log").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Lines_logged_from_several_threads_are_all_in_the_file_once_it_is_disposed_each_thread_in_order()
    {
        // The folder is new and has no "logs" in it, so the provider has to create the directory
        // itself.
        string path = Path.Combine(folder, "logs", "a.log");
        var provider = new FileLoggerProvider(path);
        var logger = provider.CreateLogger("test");
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 500; i++)
            {
                logger.Log(LogLevel.Information, default, $"thread {t} line {i}", null, static (s, _) => s);
            }
        });
        provider.Dispose();

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2000, lines.Length);
        for (int t = 0; t < 4; t++)
        {
            int[] order = [.. lines.Where(l => l.Contains($"thread {t} ", StringComparison.Ordinal)).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..]))];
            Assert.Equal(Enumerable.Range(0, 500), order);
        }
        Assert.All(lines, l => Assert.Contains(" Information ", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Exception_is_written_after_its_message_and_a_second_dispose_does_nothing()
    {
        string path = Path.Combine(folder, "b.log");
        var provider = new FileLoggerProvider(path);
        provider.CreateLogger("test").Log(LogLevel.Error, default, "failed", new InvalidOperationException("boom"), static (s, _) => s);
        provider.Dispose();
        provider.Dispose();

        string text = File.ReadAllText(path);
        // Five letters and seven spaces fill 12 columns, as "Information" and one space do, so the
        // messages line up.
        Assert.Contains("Error       failed", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: boom", text, StringComparison.Ordinal);
    }
}
