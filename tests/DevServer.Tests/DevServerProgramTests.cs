/*
 * Tests the development server from outside and from within. The command-line tests run the built
 * program in a child process and judge it by its exit status and printed text; the last test
 * starts the servers in this process and follows a client's path over HTTP, from the banner to the
 * version service and on to the content address it returns.
 */
using System.Diagnostics;
using System.Text.Json;
using XNetWork;

namespace KnightLane.DevServer.Tests;

public class DevServerProgramTests
{
    [Fact]
    public async Task Help_lists_the_options_and_the_pack_verb()
    {
        // The program is run from the test's own output folder, so its build must have been copied
        // there.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KnightLane.DevServer.dll"));
        start.ArgumentList.Add("--help");
        using var process = Process.Start(start)!;
        string output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);

        Assert.Equal(0, process.ExitCode);
        foreach (string option in new[] { "--Host", "--VersionPort", "--LoginPort", "--GatePort", "--RootVersionId", "--CdnFolder", "--CdnUrls", "pack SOURCE_DIR OUT_DIR", "VersionServiceUrl" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each row holds the arguments, then the part of the message that names the setting and its
    /// value, then the part that says what is accepted. The arguments are split at spaces, so a
    /// value cannot contain one.
    /// </summary>
    [Theory]
    [InlineData("--ReadTimeOut abc", "--ReadTimeOut: 'abc'", "expected a time span above zero")]
    [InlineData("--ReadTimeOut -00:00:01", "--ReadTimeOut: '-00:00:01'", "expected a time span above zero")]
    [InlineData("--Host 999.1.1.1", "--Host: '999.1.1.1' is not an IP address", "127.0.0.1 or ::1")]
    [InlineData("--VersionPort 99999", "--VersionPort: '99999' is not a port", "from 0 (any free port) to 65535")]
    [InlineData("--GatePort -5", "--GatePort: '-5' is not a port", "from 0 (any free port) to 65535")]
    public async Task A_setting_the_servers_cannot_use_gives_one_line_and_exit_status_2(string arguments, string names, string expects)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KnightLane.DevServer.dll"));
        foreach (string a in arguments.Split(' '))
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs, so neither pipe can fill up and keep it from
        // exiting.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);

        string all = await output + await errors;
        Assert.True(process.ExitCode == 2, $"exit {process.ExitCode}: {all}");
        // Exactly one non-empty line may appear across both streams together, so a stack trace or
        // a start-up message beside the error fails the test.
        string line = Assert.Single(all.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(names, line, StringComparison.Ordinal);
        Assert.Contains(expects, line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_built_in_update_content_is_served_and_the_banner_gives_the_base_address_first()
    {
        using BuiltInCdn builtIn = BuiltInCdn.Pack(BuiltInCdn.DefaultSource)!;
        // Locals declared with using are disposed in reverse order, so the servers stop before the
        // packed folder they serve is disposed of.
        await using DevServers servers = await DevServers.StartAsync(new DevServerSettings { CdnFolder = builtIn.Folder });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        IReadOnlyList<string> banner = DevServers.Banner(servers);
        // The base address has to be the first line, with nothing after the port, because the next
        // request is built by cutting off the label and using the rest as it stands.
        Assert.Matches(@"^version service: http://127\.0\.0\.1:\d+$", banner[0]);
        string json = await http.GetStringAsync(banner[0]["version service: ".Length..] + "/version_info/?deviceType=Android&channel=calyx&deviceID=abc");
        // System.Text.Json skips public fields by default; with IncludeFields, members declared as
        // fields are filled in as well.
        VersionInfo info = JsonSerializer.Deserialize<VersionInfo>(json, new JsonSerializerOptions { IncludeFields = true })!;
        // The address comes from the version service's answer and not from the settings, so this
        // shows that a client can really reach what it is told. GetStringAsync throws on an error
        // status, which fails the test too.
        string versions = await http.GetStringAsync(info.cdnUrl + "/AssetBundles/Linux/versions.txt");

        Assert.Contains(banner, l => l.StartsWith("CDN:", StringComparison.Ordinal) && l.Contains(info.cdnUrl, StringComparison.Ordinal));
        Assert.NotEmpty(versions.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
