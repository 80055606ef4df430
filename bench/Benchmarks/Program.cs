namespace KnightLane.Benchmarks;

/// <summary>Runs the suites named on the command line (for example --filter '*Frame*').</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
