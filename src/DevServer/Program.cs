/*
 * Hands over to the packer, prints the help, or starts the servers and waits for a signal. On the
 * last path the settings are read first, completed with built-in content when none is configured,
 * and only then passed to the servers. On leaving, the locals are disposed in reverse order:
 * servers, then built-in content, then signal handling.
 */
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
        // Only a first argument of exactly "pack" matches, and it is cut off: "pack a b" passes on
        // "a" and "b".
        if (args is ["pack", .. var packArgs])
        {
            return Packing.PackCommand.Run(packArgs, Console.Out);
        }

        if (DevServerHelp.Asked(args))
        {
            Console.WriteLine(DevServerHelp.Text);
            return 0;
        }

        // First, so that the servers' web hosts do not take the signal and leave the process running.
        using var signals = new KnightLane.Engine.Services.TerminationSignals(TimeSpan.FromSeconds(5));
        var stop = new TaskCompletionSource();
        signals.OnStop(() => stop.TrySetResult());

        // Later sources win: the command line over the environment, and both over the optional
        // file.
        IConfiguration config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "devserver.json"), optional: true)
            .AddEnvironmentVariables("KNIGHTLANE_DEVSERVER_")
            .AddCommandLine(args)
            .Build();
        DevServerSettings settings;
        try
        {
            settings = DevServerSettingsReader.Read(config, Console.WriteLine);
        }
        catch (FormatException e)
        {
            // A malformed setting ends the run with status 2 before any server starts.
            Console.Error.WriteLine("KnightLane development servers: " + e.Message);
            return 2;
        }

        using BuiltInCdn? builtIn = settings.CdnFolder.Length == 0 && settings.CdnUrls.Length == 0 ? BuiltInCdn.Pack(BuiltInCdn.DefaultSource) : null;
        // Set only when neither a folder nor URLs were configured; the settings must be filled in
        // before StartAsync receives them.
        if (builtIn is not null)
        {
            settings.CdnFolder = builtIn.Folder;
            settings.ContentPublicKey = builtIn.PublicKey;
        }

        await using DevServers servers = await DevServers.StartAsync(settings);
        foreach (string line in DevServers.Banner(servers))
        {
            Console.WriteLine(line);
        }

        if (builtIn is not null)
        {
            Console.WriteLine($"content key:     {builtIn.PublicKey} (the client's ContentPublicKey setting; the lists are signed with it)");
        }

        Console.WriteLine("Ctrl+C stops.");

        await stop.Task;
        Console.WriteLine($"stopped on {signals.Received}");
        return signals.ExitCode;
    }
}
