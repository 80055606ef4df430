using Microsoft.Extensions.Configuration;

namespace KnightLane.DevServer;

/// <summary>
/// Runs the development servers until Ctrl+C (SIGINT) or SIGTERM: <c>dotnet run --project src/DevServer [--GatePort 7000 ...]</c>.
/// The exit status after a signal is 128 + its number.
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args is ["pack", .. var packArgs])
        {
            return Packing.PackCommand.Run(packArgs, Console.Out);
        }

        // First, so that the servers' web hosts do not take the signal and leave the process running.
        using var signals = new KnightLane.Engine.Services.TerminationSignals(TimeSpan.FromSeconds(5));
        var stop = new TaskCompletionSource();
        signals.OnStop(() => stop.TrySetResult());

        IConfiguration config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "devserver.json"), optional: true)
            .AddEnvironmentVariables("KNIGHTLANE_DEVSERVER_")
            .AddCommandLine(args)
            .Build();
        var settings = new DevServerSettings { Log = Console.WriteLine };
        config.Bind(settings);

        await using DevServers servers = await DevServers.StartAsync(settings);
        Console.WriteLine($"version service: {servers.VersionServiceUrl}/version_info/");
        Console.WriteLine($"login server:    {settings.Host}:{servers.Login.Port}");
        Console.WriteLine($"gate server:     {settings.Host}:{servers.Gate.Port}");
        if (servers.Cdn is not null)
        {
            Console.WriteLine($"CDN:             {servers.Cdn.BaseUrl} serving {servers.Cdn.Root}");
        }
        Console.WriteLine("Ctrl+C stops.");

        await stop.Task;
        Console.WriteLine($"stopped on {signals.Received}");
        return signals.ExitCode;
    }
}
