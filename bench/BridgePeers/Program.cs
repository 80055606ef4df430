namespace KnightLane.BridgePeers;

/// <summary>Runs the bridge peer comparison: dotnet run -c Release --project bench/BridgePeers.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // The benchmark processes BenchmarkDotNet starts inherit this: their hot code is recompiled as the program's is.
        if (Environment.GetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs") is null)
        {
            Environment.SetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "10");
        }

        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length > 0 ? args : ["--filter", "*"]);
    }
}
