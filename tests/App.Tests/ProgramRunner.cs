using System.Diagnostics;

namespace KnightLane.App.Tests;

/// <summary>Runs the program in a child process (a window must never share the test process), with a time limit.</summary>
internal static class ProgramRunner
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "KnightLane.dll");

    /// <summary>The exit code and everything the program wrote to its standard output and error.</summary>
    public static Task<(int Code, string Output)> Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    /// <summary>The same, with extra environment variables for the program (its settings).</summary>
    public static async Task<(int Code, string Output)> Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(true);
            throw;
        }
        return (process.ExitCode, await stdout + await stderr);
    }
}
