/*
 * Checks which platform names count as iOS and how the service addresses are built from the
 * network settings. The settings are static but belong to the current scene, and xUnit builds the
 * class anew for each test, so a value set in one test does not carry over to the next. Tests that
 * set a value do so before reading the constants.
 */
using KnightLane.Engine;
using KnightLane.Engine.Services;
using KnightLane.Engine.Threading;
using XNetWork;

namespace KnightLane.Game.Tests.Platform;

public sealed class PlatformConstantsTests
{
    // The platform identity and the addresses are the current scene's: each test sets them on its own.
    private readonly Scene scene = new(new MainThreadQueue());

    [Theory]
    [InlineData("IOS", true)]
    [InlineData("OSX", true)]
    [InlineData("Android", false)]
    [InlineData("Windows", false)]
    [InlineData("Linux", false)]
    [InlineData("", false)] // the macOS desktop player has no platform name
    [InlineData("ios", false)]
    public void IsIOS_answers_for_the_apple_platform_names_only(string identity, bool expected)
    {
        // This local scene hides the field of the same name. The override comes after it, since
        // the platform identity belongs to the scene that is current.
        var scene = new Scene(new MainThreadQueue());
        var constants = scene.CreateObject("constants").AddComponent<ConstValue>();
        PlatformInfo.PlatformOverride = identity;
        Assert.Same(constants, ConstValue.Instance);
        Assert.Equal(expected, constants.IsIOS);
    }

    /// <summary>
    /// One base address ends in a slash and one does not; both must give a single slash before
    /// "version_info/".
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:6001", "http://127.0.0.1:6001/version_info/")]
    [InlineData("http://versions.test:5001/", "http://versions.test:5001/version_info/")]
    public void Addresses_follow_the_network_settings(string versionService, string versionUrl)
    {
        // The six addresses differ (b1 to b6), so two properties reading each other's entry would
        // fail the ordered comparison below.
        string[] cdn = [.. Enumerable.Range(1, 6).Select(i => $"http://127.0.0.1:7000/b{i}/voskar9")];
        NetSettings.VersionServiceUrl = versionService;
        NetSettings.CdnUrls = cdn;
        Assert.Equal(versionUrl, AppConst.VersionUrl);
        Assert.Equal<string>(cdn, [AppConst.CdnUrl1, AppConst.CdnUrl2, AppConst.CdnUrl3, AppConst.CdnUrl4, AppConst.CdnUrl5, AppConst.CdnUrl6]);
    }

    [Fact]
    public void Default_addresses_point_at_the_development_servers_and_end_in_the_content_marker()
    {
        Assert.StartsWith("http://127.0.0.1:", AppConst.VersionUrl, StringComparison.Ordinal);
        for (int i = 1; i <= 6; i++)
        {
            Assert.StartsWith("http://127.0.0.1:", AppConst.CdnUrl(i), StringComparison.Ordinal);
            Assert.EndsWith("/" + AppConst.CdnPath, AppConst.CdnUrl(i), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_shorter_address_list_leaves_the_missing_urls_empty()
    {
        // One entry fills slot 1. Slot 2 is a valid slot without an entry and gives an empty
        // string, while 7 lies outside the range 1 to 6 and throws.
        NetSettings.CdnUrls = ["http://127.0.0.1:7000/only/voskar9"];
        Assert.Equal("http://127.0.0.1:7000/only/voskar9", AppConst.CdnUrl1);
        Assert.Equal("", AppConst.CdnUrl2);
        Assert.Throws<ArgumentOutOfRangeException>(() => AppConst.CdnUrl(7));
    }
}
