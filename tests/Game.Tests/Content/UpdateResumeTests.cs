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
        int refused = 0;
        rig.Outage = path => Array.FindIndex(Five, b => path.EndsWith("/" + b, StringComparison.Ordinal)) >= k && Interlocked.Increment(ref refused) > 0 ? 503 : null;

        rig.Updater.BeginUpdateAsset(null, null);
        // The CDN fails from bundle k + 1 on; the update retries it until the program ends.
        Assert.True(rig.RunUntil(() => refused > 2 && (k == 0 || rig.LocalVersions?.Length == k)));
        Assert.Equal(rig.PublishedVersions[..k], rig.LocalVersions ?? []);
        Assert.False(rig.Updater.HotUpdateFinish);

        rig.NewProcess();
        Thread.Sleep(100); // a request already on its way arrives before the count starts
        rig.Outage = null;
        rig.Requests.Clear();
        rig.UpdateAll();

        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);
        Assert.Equal(Five[k..], rig.BundleRequests().Order(StringComparer.Ordinal)); // fetched a few at once: arrival order varies
        Assert.Equal(rig.PublishedVersions, rig.LocalVersions!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(45)]
    public async Task A_pass_killed_at_any_moment_resumes_fetching_only_the_files_missing_and_ends_intact(int killAfterMs)
    {
        string[] twenty = [.. Enumerable.Range(1, 20).Select(i => $"p/{i:D2}")];
        await using var rig = await UpdateRig.StartAsync(twenty);
        rig.Outage = _ =>
        {
            Thread.Sleep(4); // a slower CDN, so the kill lands part way
            return null;
        };
        rig.Updater.BeginUpdateAsset(null, null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        rig.RunUntil(() => clock.ElapsedMilliseconds >= killAfterMs || rig.Updater.HotUpdateFinish);

        rig.NewProcess();
        Thread.Sleep(100); // transfers already under way end; nothing more is saved
        var recorded = rig.LocalVersions ?? [];
        Assert.Equal(rig.PublishedVersions[..recorded.Length], recorded); // finished files are recorded in list order
        var missing = twenty.Where(b => !Intact(rig, b)).ToList();
        rig.Outage = null;
        rig.Requests.Clear();
        rig.UpdateAll();

        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);
        Assert.Equal(missing, rig.BundleRequests().Order(StringComparer.Ordinal));
        Assert.Equal(rig.PublishedVersions, rig.LocalVersions!);
        Assert.All(twenty, b => Assert.True(Intact(rig, b), b));
    }

    [Fact]
    public async Task ALeftoverTemporaryFileFromAnInterruptedWriteLeavesThePreviousListInForce()
    {
        await using var rig = await UpdateRig.StartAsync(Five);
        var published = rig.PublishedVersions;
        Directory.CreateDirectory(rig.RootPath);
        File.WriteAllLines(rig.RootPath + "versions.txt", published[..3]);
        File.WriteAllText(rig.RootPath + ".versions.txt.0badf00d.tmp", "p/4#half writ");

        rig.UpdateAll();

        Assert.Equal(["p/4", "p/5"], rig.BundleRequests().Order(StringComparer.Ordinal)); // fetched a few at once: arrival order varies
        Assert.Equal(published, rig.LocalVersions!);
    }

    private static bool Intact(UpdateRig rig, string bundle) =>
        File.Exists(rig.RootPath + bundle)
        && File.ReadAllBytes(rig.RootPath + bundle).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(rig.Published, bundle)));
}
