namespace KnightLane.Benchmarks;

/// <summary>Runs the suites named on the command line (for example --filter '*Frame*').</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // The benchmark processes BenchmarkDotNet starts inherit this: their hot code is recompiled as the program's is.
        if (Environment.GetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs") is null)
        {
            Environment.SetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "10");
        }

        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
