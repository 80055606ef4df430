using Microsoft.Extensions.Configuration;

namespace KnightLane.DevServer;

/// <summary>Runs the development servers until Ctrl+C: <c>dotnet run --project src/DevServer [--GatePort 7000 ...]</c>.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args is ["pack", .. var packArgs])
        {
            return Packing.PackCommand.Run(packArgs, Console.Out);
        }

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

        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        await stop.Task;
        return 0;
    }
}
