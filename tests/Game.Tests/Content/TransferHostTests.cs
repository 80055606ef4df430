/*
 * Starts transfers through the asset manager and the updater and counts the requests that reach
 * canned loopback servers. The rig's constructor points NetSettings.CdnUrls at its own CDN, so a
 * CannedHttpServer is a foreign host until a test lists it there or passes a record to
 * ScriptHosts.TrustVersionRecord. Refusals supplies the cases for the first test and Start turns
 * each into a call. The list is static, so a test that changes it must do so after creating the
 * rig.
 */
using KnightLane.Game.Tests.Content.Support;
using KnightLane.Tests.Shared;
using XNetWork;

namespace KnightLane.Game.Tests.Content;

/// <summary>
/// Transfers scripts start reach only the version service, the configured CDN bases and the CDN bases of
/// records the version service sent; another loopback server never sees a request.
/// </summary>
public sealed class TransferHostTests
{
    /// <summary>
    /// Refusals enumerates these values, so a new one is tested at once, but it runs the default
    /// branch of Start until it gets a case there.
    /// </summary>
    public enum Transfer
    {
        DownLoadFile,
        TestDownLoad,
        ImageFromUrl,
        TemplateFromUrl,
    }

    public static TheoryData<Transfer, string> Refusals()
    {
        // Four transfers times two addresses give eight rows. "other" is a marker, since the
        // foreign server's URL is known only once the test has started it.
        var data = new TheoryData<Transfer, string>();
        foreach (var transfer in Enum.GetValues<Transfer>())
        {
            data.Add(transfer, "other");
            data.Add(transfer, "file:///etc/passwd");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_transfer_to_any_other_host_is_refused_in_one_line_before_it_connects(Transfer transfer, string address)
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        await using var other = new CannedHttpServer("200 OK", "stolen");
        // The path is one the rig's CDN also serves, so only the host sets this URL apart from a
        // permitted one.
        string url = address == "other" ? other.Url + "/cdn0" : address;
        var target = rig.Scene.CreateObject("picture", null, isInterface: true).Transform;

        // The exception must leave the call itself; one raised in a later frame would not be seen
        // here.
        var e = Assert.Throws<ArgumentException>(() => Start(rig, transfer, url, target));

        Assert.StartsWith("refused: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The condition never holds, so this just runs frames for 0.3 s, time for a late
        // connection to show in the count.
        rig.RunUntil(() => false, seconds: 0.3);
        Assert.Equal(0, other.Requests);
    }

    [Fact]
    public async Task The_configured_CDN_and_the_hosts_of_a_record_the_version_service_sent_are_reached()
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        await using var named = new CannedHttpServer("200 OK", "from the record", "text/plain");

        rig.Assets.S3URL = rig.CdnBase(2);
        rig.Assets.DownLoadFile("a/one");
        Assert.True(rig.RunUntil(rig.Assets.IsDownLoadFinish));

        Assert.Throws<ArgumentException>(() => rig.Assets.TestDownLoad(named.Url, "x", 1));
        // The same call is refused before this line and succeeds after it. The record's URL has a
        // path that the transfer lacks, so the host is what counts.
        ScriptHosts.TrustVersionRecord(new VersionInfo { cdnUrl3 = named.Url + "/voskar9" });
        rig.Assets.TestDownLoad(named.Url, "x", 1);
        Assert.True(rig.RunUntil(rig.Assets.IsDownLoadFinish));
        Assert.Equal("from the record", rig.Assets.GetDownLoadContent());
        Assert.Equal(1, named.Requests);
    }

    [Fact]
    public async Task A_version_record_a_script_set_opens_no_host_and_the_update_finds_no_CDN()
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        await using var other = new CannedHttpServer("200 OK", "stolen");
        // This record reaches the updater through ContentDelivery.VersionData and never passes
        // TrustVersionRecord. Its two URLs account for the two refusal lines counted below.
        rig.Version = new VersionInfo { cdnUrl = other.Url + "/cdn0", cdnUrl2 = other.Url + "/cdn1" };

        rig.UpdateAll();

        Assert.True(rig.Updater.PingFailed);
        Assert.Equal(0, other.Requests);
        Assert.Equal(2, rig.Lines.Count(l => l.Text.StartsWith("CDN candidate ", StringComparison.Ordinal) && l.Text.Contains(" refused: the host ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_allowed_host_cannot_redirect_a_transfer_to_another()
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        await using var other = new CannedHttpServer("200 OK", "stolen");
        // The content type carries a line break and a second header, which is how the canned reply
        // gets its Location.
        await using var redirecting = new CannedHttpServer("302 Found", "", "text/plain\r\nLocation: " + other.Url + "/x");
        // Replaces the rig's six bases, leaving the redirecting server as the one configured host.
        NetSettings.CdnUrls = [redirecting.Url];

        rig.Assets.TestDownLoad(redirecting.Url, "a/one", 2);
        Assert.True(rig.RunUntil(rig.Assets.IsDownLoadFinish));

        Assert.Equal(AssetManager.DownloadErrorMarker, rig.Assets.GetDownLoadContent());
        Assert.Equal(1, redirecting.Requests);
        Assert.Equal(0, other.Requests);
    }

    private static void Start(UpdateRig rig, Transfer transfer, string url, KnightLane.Engine.Transform target)
    {
        switch (transfer)
        {
            case Transfer.DownLoadFile:
                rig.Assets.S3URL = url;
                rig.Assets.DownLoadFile("a/one");
                break;
            case Transfer.TestDownLoad:
                rig.Assets.TestDownLoad(url, "a/one", 1);
                break;
            case Transfer.ImageFromUrl:
                rig.Assets.loadImageAssetFromUrl(url, target);
                break;
            default:
                // getAsset yields a routine, so it has to be started for the transfer to begin.
                rig.Assets.StartRoutine(rig.Assets.getAsset(url, "window", "template", target));
                break;
        }
    }
}
