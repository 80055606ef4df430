/*
 * Starts the program headless in a child process, sends it a POSIX signal and checks how it ends.
 * The log file links the two processes: the test polls it until the scene has loaded, signals only
 * then, and after the exit reads it again for the lines that name the signal. Each test instance
 * has its own data folder, which Dispose removes.
 */
using System.Diagnostics;

namespace KnightLane.App.Tests;

/// <summary>The program stops cleanly on SIGTERM, SIGINT and SIGHUP: the frame loop ends, the log is flushed, the status says which.</summary>
public sealed class SignalTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kl-signal").FullName;

    public void Dispose() => Directory.Delete(data, true);

    /// <summary>
    /// The expected codes follow the shell's convention of 128 plus the signal number: 128 + 15 =
    /// 143, 128 + 2 = 130, 128 + 1 = 129.
    /// </summary>
    [Theory]
    [InlineData(15, "SIGTERM", 143)]
    [InlineData(2, "SIGINT", 130)]
    [InlineData(1, "SIGHUP", 129)]
    public async Task A_headless_run_ends_cleanly_on_a_signal_with_its_log_flushed(int signal, string name, int expectedCode)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return; // POSIX signals only
        }

        string log = Path.Combine(data, "logs", "knightlane.log");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The frame count is set so high that the signal, and not the frame limit, should be what
        // ends the run.
        foreach (var a in (string[])[ProgramRunner.ProgramPath, "--headless", "--frames", "100000000", "--data", data])
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained from the start, since a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // One 60-second budget covers both the wait for the scene and the wait for the exit.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            // Running once the scene is loaded and logged; the log is written line by line.
            while (!(File.Exists(log) && ReadShared(log).Contains("loaded from", StringComparison.Ordinal)))
            {
                // An early exit fails at once with the child's own output instead of polling until
                // the time limit.
                if (process.HasExited)
                {
                    Assert.Fail("the program ended before it was signalled: " + await output + await errors);
                }

                await Task.Delay(50, limit.Token);
            }

            Assert.Equal(0, Kill(process.Id, signal));
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // On a timeout the child and its descendants are killed, so none outlives the test,
            // and the rethrow still fails it.
            process.Kill(true);
            throw;
        }

        Assert.Equal(expectedCode, process.ExitCode);
        string written = ReadShared(log);
        Assert.Contains($"{name} received: stopping", written, StringComparison.Ordinal);
        Assert.Matches($"stopped on {name} after \\d+ frames", written);
        Assert.DoesNotContain("exiting now", written, StringComparison.Ordinal);
    }

    private static string ReadShared(string path)
    {
        // The wide sharing flags let the log be read while the program still has it open for
        // writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Sends the signal with the system's kill command; its exit status.</summary>
    private static int Kill(int pid, int signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit(10_000);
        return kill.ExitCode;
    }
}
