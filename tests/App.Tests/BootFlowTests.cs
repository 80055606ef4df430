/*
 * Runs the program headless from start to exit and judges it by its exit code, its console output
 * and the log it leaves under the test's data folder. Each test copies the content, sets the boot
 * through KNIGHTLANE_ environment variables and starts the "quitter" scene through ProgramRunner.
 * Where a test needs more than a plain login, it first overwrites quitter.lua.txt with a script
 * that watches the boot, presses buttons and quits. That script is the test's hand inside the
 * program: what it prints lands in the log, where the asserts look for it after the run.
 */
namespace KnightLane.App.Tests;

/// <summary>The whole start-up flow against the in-process development servers, as the program runs it.</summary>
public sealed class BootFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each run has its own folder for content
    /// copy, log and downloaded bundles, and finds no leftovers from another. Dispose removes it
    /// with everything in it.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("kl-boot").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Program_checks_the_version_updates_when_switched_on_and_logs_in(bool gameMode)
    {
        string content = TestContent.CopyWithQuitter(data);
        var (code, output) = await ProgramRunner.Run(
            new Dictionary<string, string> { ["KNIGHTLANE_GameMode"] = gameMode ? "true" : "false" },
            "--headless", "--frames", "200000", "--content", content, "--scene", "quitter", "--data", data);
        string log = File.ReadAllText(Path.Combine(data, "logs", "knightlane.log"));
        Assert.True(code == 0, output);
        Assert.Contains("session ready: 10001 / hello from the lane", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Error", log.Split('\n').Select(l => l.Length > 24 ? l[24..35] : ""));
        string bundles = Path.Combine(data, "StreamingAssets", "AssetBundles", "Linux");
        // The downloaded version list serves as proof of the update: it must exist with GameMode
        // on and be absent with it off. The path names the Linux bundle folder, so the test
        // expects the program to run as that platform.
        Assert.Equal(gameMode, File.Exists(Path.Combine(bundles, "versions.txt")));
        Assert.Matches(@"\d+ frames", output); // quit long before the frame budget ran out
        Assert.DoesNotContain("200000 frames", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_login_server_that_cannot_be_reached_is_retried_with_growing_waits_then_the_boot_stops_until_Retry()
    {
        // Both addresses in the version reply point at this port, where nothing listens, so every
        // login attempt fails at connecting.
        int closed = KnightLane.Tests.Shared.CannedHttpServer.ClosedPort();
        await using var version = new KnightLane.Tests.Shared.CannedHttpServer("200 OK",
            $$"""{"account_host": "127.0.0.1", "account_port": {{closed}}, "host": "127.0.0.1", "port": {{closed}}, "root_version_id": "0.0.0.1"}""");
        string content = TestContent.CopyWithQuitter(data);
        // The first "gave up" presses Retry, the second quits. This relies on the click changing
        // the phase or hiding the button before the next update; otherwise the script would quit
        // at once and the counts below would come out at half.
        File.WriteAllText(Path.Combine(content, "warresource", "quitter.lua.txt"), """
            local state = require("luascripts/netstate")
            local retried = false
            function update()
                local retry = self.Scene:Find("Retry")
                if string.find(state.phase, "gave up", 1, true) and retry.ActiveSelf then
                    if retried then Native.KnightLane.Engine.Services.PlatformInfo.Quit() return end
                    print("pressing Retry")
                    retry:GetComponent("Button"):Click() -- the login starts again, with its tries counted anew
                    retried = true
                end
            end
            """);
        // The huge frame budget leaves the ending to the script: headless frames run fast while
        // the waits take real seconds, so a small budget could run out in the middle of a wait.
        var (code, output) = await ProgramRunner.Run(
            new Dictionary<string, string> { ["KNIGHTLANE_VersionServiceUrl"] = version.Url, ["KNIGHTLANE_ReconnectTries"] = "2" },
            "--headless", "--frames", "2000000000", "--content", content, "--scene", "quitter", "--data", data);
        Assert.True(code == 0, output);
        string[] log = File.ReadAllLines(Path.Combine(data, "logs", "knightlane.log"));

        // Exactly one such line, although the login is started twice: Retry must not repeat the
        // version check.
        Assert.Single(log, l => l.Contains("version check: this client 0.0.0.1, current 0.0.0.1", StringComparison.Ordinal));
        string[] waits = [.. log.Where(l => l.Contains("; reconnecting in ", StringComparison.Ordinal))];
        Assert.Equal(4, waits.Length); // two before the Retry button, two after it
        // Finds the first wait logged after the button press; index 2 means waits 0 and 1 came
        // before it. Without a "pressing Retry" line the inner search gives -1, every wait counts
        // as later, and the result 0 fails the test.
        Assert.Equal(2, Array.FindIndex(waits, w => Array.IndexOf(log, w) > Array.FindIndex(log, l => l.Contains("pressing Retry", StringComparison.Ordinal))));
        // The invariant culture keeps "." as the decimal point on any machine. A line without a
        // number fails here with a format exception.
        double Wait(string line) => double.Parse(System.Text.RegularExpressions.Regex.Match(line, @"reconnecting in ([\d.]+) s").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(Wait(waits[0]), 0.75, 1.0);  // 1 s, then 2 s, each less up to a quarter
        Assert.InRange(Wait(waits[1]), 1.5, 2.0);
        // Two rounds of three failures each: the first attempt and two retries. The reconnecting
        // and boot-stopped lines carry the same error text, so they are left out to count each
        // failure once.
        Assert.Equal(6, log.Count(l => l.Contains("network error: ", StringComparison.Ordinal) && !l.Contains("reconnecting", StringComparison.Ordinal) && !l.Contains("boot stopped", StringComparison.Ordinal)));
        Assert.Equal(2, log.Count(l => l.Contains("boot stopped: network error: ", StringComparison.Ordinal) && l.EndsWith("(gave up after 2 tries)", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Connects_to_a_refusing_login_server_follow_their_waits_in_real_time_however_fast_the_frames_run()
    {
        int closed = KnightLane.Tests.Shared.CannedHttpServer.ClosedPort();
        await using var version = new KnightLane.Tests.Shared.CannedHttpServer("200 OK",
            $$"""{"account_host": "127.0.0.1", "account_port": {{closed}}, "host": "127.0.0.1", "port": {{closed}}, "root_version_id": "0.0.0.1"}""");
        string content = TestContent.CopyWithQuitter(data);
        // Quits at the first "gave up" without pressing Retry, so the log holds a single round of
        // attempts.
        File.WriteAllText(Path.Combine(content, "warresource", "quitter.lua.txt"), """
            local state = require("luascripts/netstate")
            function update()
                if string.find(state.phase, "gave up", 1, true) then Native.KnightLane.Engine.Services.PlatformInfo.Quit() end
            end
            """);
        var (code, output) = await ProgramRunner.Run(
            new Dictionary<string, string> { ["KNIGHTLANE_VersionServiceUrl"] = version.Url, ["KNIGHTLANE_ReconnectTries"] = "3" },
            "--headless", "--frames", "2000000000", "--content", content, "--scene", "quitter", "--data", data);
        Assert.True(code == 0, output);
        string[] log = File.ReadAllLines(Path.Combine(data, "logs", "knightlane.log"));
        string[] errors = [.. log.Where(l => l.Contains("network error: ", StringComparison.Ordinal) && !l.Contains("reconnecting", StringComparison.Ordinal) && !l.Contains("boot stopped", StringComparison.Ordinal))];
        string[] waits = [.. log.Where(l => l.Contains("; reconnecting in ", StringComparison.Ordinal))];

        // Must stay ahead of the loop, which reads errors[i + 1] up to index 3 and waits up to
        // index 2.
        Assert.Equal((4, 3), (errors.Length, waits.Length)); // three waits, then the fourth error gives up
        // A log line starts with a timestamp of 23 characters, down to the millisecond.
        DateTime At(string line) => DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < 3; i++)
        {
            double planned = double.Parse(System.Text.RegularExpressions.Regex.Match(waits[i], @"reconnecting in ([\d.]+) s").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // For i = 2 the shift gives 4, so the planned wait must lie between 3 and 4 seconds.
            Assert.InRange(planned, 0.75 * (1 << i), 1 << i); // 1, 2, 4 s, each less up to a quarter
            // The gap between two failures is the wait plus the time the next connect takes to
            // fail, which is short on a closed local port. The tolerance of a fifth covers that: a
            // planned 3.5 s may take 2.8 to 4.2 s.
            double waited = (At(errors[i + 1]) - At(errors[i])).TotalSeconds;
            Assert.True(Math.Abs(waited - planned) <= planned / 5, $"wait {i + 1}: planned {planned} s, waited {waited} s");
        }
    }

    [Fact]
    public async Task A_headless_run_survives_a_four_second_restart_of_the_login_server_and_logs_in_again()
    {
        // The ports are fixed up front and the same settings go to both starts, so the restarted
        // servers listen where the running client already looks for them.
        var ports = new DevServer.DevServerSettings { LoginPort = KnightLane.Tests.Shared.CannedHttpServer.ClosedPort(), GatePort = KnightLane.Tests.Shared.CannedHttpServer.ClosedPort() };
        var servers = await DevServer.DevServers.StartAsync(ports);
        string content = TestContent.CopyWithQuitter(data);
        // Counts changes from offline to online, not frames spent online. A second login therefore
        // counts only after player or echo has been nil in between, which shows that the client
        // noticed the loss.
        File.WriteAllText(Path.Combine(content, "warresource", "quitter.lua.txt"), """
            local state = require("luascripts/netstate")
            local logins = 0
            local online = false
            function update()
                local ready = state.player ~= nil and state.echo ~= nil
                if ready and not online then
                    logins = logins + 1
                    print("logged in: " .. logins)
                    if logins == 2 then Native.KnightLane.Engine.Services.PlatformInfo.Quit() end
                end
                online = ready
            end
            """);
        try
        {
            // Not awaited yet: the program has to keep running while the test takes the servers
            // down and brings them back.
            Task<(int Code, string Output)> run = ProgramRunner.Run(
                new Dictionary<string, string> { ["KNIGHTLANE_VersionServiceUrl"] = servers.VersionServiceUrl },
                "--headless", "--frames", "2000000000", "--content", content, "--scene", "quitter", "--data", data);
            string log = Path.Combine(data, "logs", "knightlane.log");
            // Bounds only the polling for the first login; when it expires, Task.Delay throws and
            // the test fails.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            while (!(File.Exists(log) && ReadShared(log).Contains("logged in: 1", StringComparison.Ordinal)))
            {
                // If the program ends before logging in, the test fails at once with its output
                // instead of polling on. The await runs only for a finished task, so it never
                // blocks.
                Assert.False(run.IsCompleted, run.IsCompleted ? (await run).Output : "");
                await Task.Delay(50, limit.Token);
            }

            await servers.DisposeAsync();
            await Task.Delay(TimeSpan.FromSeconds(4));
            servers = await DevServer.DevServers.StartAsync(ports);

            var (code, output) = await run;
            Assert.True(code == 0, output);
            string text = ReadShared(log);
            Assert.Contains("logged in: 2", text, StringComparison.Ordinal);
            // Together with the next check this shows that the second login came through the
            // reconnect loop, within its allowed tries.
            Assert.Contains("; reconnecting in ", text, StringComparison.Ordinal);
            Assert.DoesNotContain("gave up", text, StringComparison.Ordinal);
        }
        finally
        {
            // Disposes whichever servers the variable holds by then: the second set after a normal
            // run, the first if the test failed before the restart.
            await servers.DisposeAsync();
        }
    }

    private static string ReadShared(string path)
    {
        // The program may still have the log open for writing while it is polled. File.ReadAllText
        // shares the file for reading only, which clashes with an open writer, so this stream
        // allows writing and deleting too.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public async Task The_content_switch_works_against_the_development_servers_run_on_their_own()
    {
        // Declared before the servers so that it is disposed after them: the packed folder has to
        // outlast the server that hands it out.
        using var builtIn = KnightLane.DevServer.BuiltInCdn.Pack(KnightLane.DevServer.BuiltInCdn.DefaultSource)!;
        await using var servers = await KnightLane.DevServer.DevServers.StartAsync(new KnightLane.DevServer.DevServerSettings { CdnFolder = builtIn.Folder, RequireAccountLine = true });
        // Takes the address from the banner's first line by cutting off the label's length. The
        // label itself is not checked, so a different first line would give a broken address.
        string url = KnightLane.DevServer.DevServers.Banner(servers)[0]["version service: ".Length..];
        var (code, output) = await ProgramRunner.Run(
            new Dictionary<string, string> { ["KNIGHTLANE_VersionServiceUrl"] = url, ["KNIGHTLANE_GameMode"] = "true" },
            "--headless", "--frames", "200000", "--content", TestContent.CopyWithQuitter(data), "--scene", "quitter", "--data", data);
        Assert.True(code == 0, output);
        Assert.Contains("session ready: 10001 / hello from the lane", File.ReadAllText(Path.Combine(data, "logs", "knightlane.log")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "StreamingAssets", "AssetBundles", "Linux", "versions.txt")));
    }

    [Fact]
    public async Task Copy_link_in_the_version_error_view_copies_the_address()
    {
        await using var version = new KnightLane.Tests.Shared.CannedHttpServer("200 OK", """{"root_version_id": "0.0.0.2", "appUrl": "http://127.0.0.1/get-the-new-client"}""");
        string content = TestContent.CopyWithQuitter(data);
        // Waits until the view is active, not merely present, then reads the address back from
        // ClipboardManager.LastCopied, so the test needs no look at the desktop's clipboard.
        File.WriteAllText(Path.Combine(content, "warresource", "quitter.lua.txt"), """
            function update()
                local view = self.Scene:Find("VersionError")
                if view ~= nil and view.ActiveSelf then
                    view.Transform:Find("bg/CopyBtn").SceneObject:GetComponent("Button"):Click()
                    print("copied: " .. Native.ClipboardManager.LastCopied)
                    Native.KnightLane.Engine.Services.PlatformInfo.Quit()
                end
            end
            """);
        var (code, output) = await ProgramRunner.Run(
            new Dictionary<string, string> { ["KNIGHTLANE_VersionServiceUrl"] = version.Url },
            "--headless", "--frames", "200000", "--content", content, "--scene", "quitter", "--data", data);
        Assert.True(code == 0, output);
        string log = File.ReadAllText(Path.Combine(data, "logs", "knightlane.log"));
        Assert.True(log.Contains("copied: http://127.0.0.1/get-the-new-client", StringComparison.Ordinal), log);
        Assert.DoesNotContain("no ClipboardManager", log, StringComparison.Ordinal);
    }
}
