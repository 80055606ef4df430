namespace KnightLane.BridgePeers;

/// <summary>Runs the bridge peer comparison: dotnet run -c Release --project bench/BridgePeers.</summary>
public static class Program
{
    public static void Main(string[] args) =>
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length > 0 ? args : ["--filter", "*"]);
}
