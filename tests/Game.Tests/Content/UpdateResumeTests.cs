/*
 * Cuts an update short and checks that the next one fetches only the bundles missing from the
 * local version list. That list grows as each bundle arrives, so it is the sole record of progress
 * the next run relies on.
 */
using KnightLane.Game.Tests.Content.Support;

namespace KnightLane.Game.Tests.Content;

/// <summary>An update cut off part way resumes with what is left; the local list is always whole.</summary>
public sealed class UpdateResumeTests
{
    private static readonly string[] Five = ["p/1", "p/2", "p/3", "p/4", "p/5"];

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public async Task AnUpdateEndedAfterKBundlesFetchesOnlyTheRestNextTime(int k)
    {
        await using var rig = await UpdateRig.StartAsync(Five);
        int served = 0;
        // With k = 2, p/1 and p/2 are served and each later bundle request gets 503. Waiting for
        // served > 4 means p/3 has failed three times.
        rig.Outage = path => path.Contains("/p/", StringComparison.Ordinal) && Interlocked.Increment(ref served) > k ? 503 : null;

        rig.Updater.BeginUpdateAsset(null, null);
        // The CDN fails from bundle k + 1 on; the update retries it until the program ends.
        Assert.True(rig.RunUntil(() => served > k + 2));
        Assert.Equal(rig.PublishedVersions[..k], rig.LocalVersions ?? []);
        Assert.False(rig.Updater.HotUpdateFinish);

        // The old routines must stop before the outage is lifted and the requests are cleared, or
        // the first update could carry on and blur the count.
        rig.NewProcess();
        rig.Outage = null;
        rig.Requests.Clear();
        rig.UpdateAll();

        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);
        Assert.Equal(Five[k..], rig.BundleRequests());
        Assert.Equal(rig.PublishedVersions, rig.LocalVersions!);
    }

    [Fact]
    public async Task ALeftoverTemporaryFileFromAnInterruptedWriteLeavesThePreviousListInForce()
    {
        await using var rig = await UpdateRig.StartAsync(Five);
        var published = rig.PublishedVersions;
        Directory.CreateDirectory(rig.RootPath);
        // Only the list is written, without the three bundles, so skipping them shows that the
        // list alone decides what to fetch.
        File.WriteAllLines(rig.RootPath + "versions.txt", published[..3]);
        File.WriteAllText(rig.RootPath + ".versions.txt.0badf00d.tmp", "p/4#half writ");

        rig.UpdateAll();

        Assert.Equal(["p/4", "p/5"], rig.BundleRequests());
        Assert.Equal(published, rig.LocalVersions!);
    }
}
