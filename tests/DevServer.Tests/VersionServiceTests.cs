/*
 * Starts the development servers in-process and asks the version service over real HTTP where to
 * log in and play, checking both a complete request and refused ones.
 */
using System.Net;
using System.Text.Json;
using XNetWork;

namespace KnightLane.DevServer.Tests;

public class VersionServiceTests
{
    [Fact]
    public async Task The_reply_names_the_servers_and_the_configured_version()
    {
        await using DevServers servers = await DevServers.StartAsync(new DevServerSettings { RootVersionId = "0.0.0.2" });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        // The ports are compared with those of the running servers, so the reply has to carry the
        // live port numbers. IncludeFields is set because System.Text.Json skips public fields by
        // default.
        string json = await http.GetStringAsync(servers.VersionServiceUrl + "/version_info/?deviceType=Android&channel=calyx&deviceID=abc");
        VersionInfo info = JsonSerializer.Deserialize<VersionInfo>(json, new JsonSerializerOptions { IncludeFields = true })!;

        Assert.Equal(("127.0.0.1", servers.Login.Port), (info.account_host, info.account_port));
        Assert.Equal(("127.0.0.1", servers.Gate.Port), (info.host, info.port));
        Assert.Equal("0.0.0.2", info.root_version_id);
        Assert.Equal("calyx", info.channel);
    }

    /// <summary>
    /// Each row spoils one parameter: no deviceType, no channel, and a deviceID that is present but
    /// empty, which counts as missing.
    /// </summary>
    [Theory]
    [InlineData("?channel=calyx&deviceID=abc")]
    [InlineData("?deviceType=Android&deviceID=abc")]
    [InlineData("?deviceType=Android&channel=calyx&deviceID=")]
    public async Task A_request_without_its_three_parameters_is_refused(string query)
    {
        await using DevServers servers = await DevServers.StartAsync();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        // GetAsync hands back an error reply, where GetStringAsync would throw before the status
        // could be checked.
        HttpResponseMessage response = await http.GetAsync(servers.VersionServiceUrl + "/version_info/" + query);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }
}
