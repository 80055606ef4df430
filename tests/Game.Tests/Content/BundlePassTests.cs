/*
 * Drives the content updater through whole passes and checks what it requests, stores and reports.
 * Each test starts an UpdateRig, which publishes the named bundles, records the requests and holds
 * the scene whose frames move the update along. A test may first write a local versions.txt,
 * replace the published list or hook the CDN's answers; it then starts a pass and runs frames
 * until HotUpdateFinish. Transfers run off the frame loop, so the order of requests is not fixed
 * and is sorted before comparing.
 */
using KnightLane.Game.Tests.Content.Support;

namespace KnightLane.Game.Tests.Content;

/// <summary>Bundle passes against packed content on a loopback CDN.</summary>
public sealed class BundlePassTests
{
    /// <summary>
    /// Tests index PublishedVersions by this order: 1 is a/two, and 2 onwards are the b/ entries.
    /// It is deliberately not ordinal order, where b/four comes before b/three, so a sorted local
    /// list would be noticed.
    /// </summary>
    private static readonly string[] Four = ["a/one", "a/two", "b/three", "b/four"];

    [Fact]
    public async Task GameModeOffChangesNothing()
    {
        await using var rig = await UpdateRig.StartAsync(Four);
        ContentDelivery.GameMode = false;
        var bar = rig.ProgressElement("processui_2");
        // A fill that no finished pass would leave, so any touch by the updater shows.
        bar.GetComponent<KnightLane.Engine.UI.Image>()!.FillAmount = 0.7f;
        rig.Updater.PingFailed = false;

        rig.Updater.BeginUpdateAsset(bar, null);
        rig.Updater.UpdateAssetBundle(bar, ["a/"]);
        // Several frames give a wrongly started routine the chance to act before the checks.
        for (int i = 0; i < 10; i++)
        {
            rig.Scene.Tick(1f / 30);
        }

        Assert.Equal(0, rig.Scene.Routines.Count);
        Assert.False(rig.Updater.HotUpdateFinish);
        Assert.False(rig.Updater.PingFailed);
        Assert.Equal(0.7f, bar.GetComponent<KnightLane.Engine.UI.Image>()!.FillAmount);
        Assert.Empty(rig.Requests);
        Assert.False(Directory.Exists(rig.RootPath));
    }

    [Fact]
    public async Task WithoutALocalListEveryBundleIsFetchedAndRecordedInRemoteOrder()
    {
        await using var rig = await UpdateRig.StartAsync(Four);

        rig.UpdateAll();

        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);
        Assert.Equal(Four.Order(StringComparer.Ordinal), rig.BundleRequests().Order(StringComparer.Ordinal)); // fetched a few at once: arrival order varies
        // The local list follows the remote order, whatever order the parallel transfers finished
        // in.
        Assert.Equal(rig.PublishedVersions, rig.LocalVersions!);
        Assert.Equal(File.ReadAllBytes(Path.Combine(rig.Published, "b/four")), File.ReadAllBytes(rig.RootPath + "b/four"));
        Assert.True(File.Exists(rig.RootPath + UpdateRig.Platform));
        Assert.True(File.Exists(rig.RootPath + UpdateRig.Platform + ".manifest"));
        Assert.StartsWith("\uFEFF", File.ReadAllText(rig.RootPath + "versions.txt", new System.Text.UTF8Encoding(false)));
        Assert.Empty(rig.StrayFiles());
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData("\r\n", false)]
    [InlineData("\r\n", true)]
    [InlineData("\n", true)]
    [InlineData("\r", false)]
    public async Task LineEndsOfTheRemoteListDoNotChangeItsEntries(string lineEnd, bool finalLineEnd)
    {
        await using var rig = await UpdateRig.StartAsync(Four);
        // Taken before the list is republished, so the expected entries do not depend on the line
        // ends under test.
        var lines = rig.PublishedVersions;
        // The "\r" case does not separate entries with a lone \r: it joins them with \r\n and ends
        // the list with a single \r, which must not become part of the last version.
        rig.PublishVersions(string.Join(lineEnd == "\r" ? "\r\n" : lineEnd, lines) + (finalLineEnd ? lineEnd : "") + (lineEnd == "\r" ? "\r" : ""));

        rig.UpdateAll();

        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);
        Assert.Equal(lines, rig.LocalVersions!);
    }

    [Fact]
    public async Task ABundleWhoseLocalVersionMatchesIsNotFetchedEvenWhenItsFileIsMissing()
    {
        await using var rig = await UpdateRig.StartAsync(Four);
        var published = rig.PublishedVersions;
        Directory.CreateDirectory(rig.RootPath);
        // The local list holds one current entry (a/two), one outdated (a/one) and one the remote
        // list does not know. No bundle file is written, so a/two is listed but absent from disk.
        File.WriteAllLines(rig.RootPath + "versions.txt", [published[1], "a/one#old", "gone/elsewhere#1"]);

        rig.UpdateAll();

        // The version entry alone decides: a/two matches and is skipped although its file is
        // missing.
        Assert.Equal(["a/one", "b/four", "b/three"], rig.BundleRequests().Order(StringComparer.Ordinal)); // fetched a few at once: arrival order varies
        Assert.False(File.Exists(rig.RootPath + "a/two"));
        // Local entries keep their places, new ones follow in download order, unknown ones stay.
        Assert.Equal([published[1], published[0], "gone/elsewhere#1", published[2], published[3]], rig.LocalVersions!);
    }

    [Fact]
    public async Task TheUpdateFiguresCountOnlyChangedFilesAndTheirBytesAndTheShareNeverGoesBack()
    {
        await using var rig = await UpdateRig.StartAsync(Four);
        Directory.CreateDirectory(rig.RootPath);
        File.WriteAllLines(rig.RootPath + "versions.txt", [rig.PublishedVersions[1]]); // a/two is up to date
        // The transfers run a few at once off the frame loop: answers spread in time let the frames see the share between.
        var answerAfter = new Dictionary<string, int> { ["a/one"] = 20, ["b/three"] = 150, ["b/four"] = 300 };
        // The hook runs for each request, and returning null lets the request go on to its normal
        // answer. Here it only delays.
        rig.Outage = path =>
        {
            // Without a match FirstOrDefault gives a default pair whose Key is null, so the
            // pattern skips requests for the lists and manifests.
            if (answerAfter.FirstOrDefault(p => path.EndsWith("/" + p.Key, StringComparison.Ordinal)) is { Key: not null } wait)
            {
                Thread.Sleep(wait.Value);
            }
            return null;
        };
        var shares = new List<float>();

        rig.Updater.BeginUpdateAsset(rig.ProgressElement("processui_2"), null);
        // The condition doubles as a sampler: it notes the share before testing for the end, so
        // the last value is recorded too.
        Assert.True(rig.RunUntil(() =>
        {
            shares.Add(rig.Updater.UpdateShare);
            return rig.Updater.HotUpdateFinish;
        }));

        Assert.Equal(3, rig.Updater.UpdateFilesTotal);
        Assert.Equal(3, rig.Updater.UpdateFilesDone);
        // Expected bytes are the published sizes of the three outdated bundles; a/two adds
        // nothing.
        long bytes = new[] { "a/one", "b/three", "b/four" }.Sum(f => new FileInfo(Path.Combine(rig.Published, f)).Length);
        Assert.Equal(bytes, rig.Updater.UpdateBytes);
        Assert.Equal(1f, rig.Updater.UpdateShare);
        // A list equal to its sorted copy never falls; repeated values are allowed.
        Assert.Equal(shares.Order(), shares);
        // At least one value strictly between the ends shows that the share moved during the
        // transfers and did not jump from 0 to 1.
        Assert.Contains(shares, s => s > 0 && s < 1);
    }

    [Fact]
    public async Task AFilterListCountsShowsAndFetchesOnlyMatchingEntries()
    {
        await using var rig = await UpdateRig.StartAsync(Four);
        var bar = rig.ProgressElement("processui_2");

        rig.Updater.BeginUpdateAsset(bar, ["b/"]);
        Assert.True(rig.RunUntil(() => rig.Updater.HotUpdateFinish));

        Assert.Equal(["b/four", "b/three"], rig.BundleRequests().Order(StringComparer.Ordinal)); // fetched a few at once: arrival order varies
        // Entries outside the filter are not recorded either, so a later unfiltered pass can still
        // see them as missing.
        Assert.Equal(rig.PublishedVersions[2..], rig.LocalVersions!);
        // The bar shows what is left to do, so 0 means complete.
        Assert.Equal(0f, bar.GetComponent<KnightLane.Engine.UI.Image>()!.FillAmount);
    }

    [Fact]
    public async Task TheRemoteListIsFetchedOncePerProcess()
    {
        await using var rig = await UpdateRig.StartAsync(Four);
        rig.UpdateAll();
        // The new list differs from the one already fetched; a second fetch would show up as
        // another versions.txt request and another request for a/one.
        rig.PublishVersions("a/one#changed-later\n");

        rig.Updater.UpdateAssetBundle(null, null);
        Assert.True(rig.RunUntil(() => rig.Updater.HotUpdateFinish));

        Assert.Single(rig.Requests, r => r.EndsWith("versions.txt", StringComparison.Ordinal));
        Assert.Equal(Four.Order(StringComparer.Ordinal), rig.BundleRequests().Order(StringComparer.Ordinal)); // fetched a few at once: arrival order varies
    }

    [Fact]
    public async Task GamesBecomeLoadedOnceTheirFilesAreUpToDate()
    {
        // A game's name is the folder after games/. One name here is the beginning of another,
        // blue and bluegreen.
        await using var rig = await UpdateRig.StartAsync("x/games/red/a", "x/games/red/b", "x/games/blue/a", "x/games/bluegreen/a");
        var published = rig.PublishedVersions;
        Directory.CreateDirectory(rig.RootPath);
        // "red" has one file out of date; "blue" is complete; "bluegreen" lacks its file.
        File.WriteAllLines(rig.RootPath + "versions.txt", ["x/games/red/a#old", published[1], published[2]]);
        // Red's file is held at the CDN until the frames have been looked at (transfers run off the frame loop).
        using var release = new ManualResetEventSlim();
        int redAsked = 0;
        rig.Outage = path =>
        {
            if (path.EndsWith("x/games/red/a", StringComparison.Ordinal))
            {
                // The hook runs outside the test's own flow, so the counter is raised atomically
                // and read with Volatile.
                Interlocked.Increment(ref redAsked);
                // The limit keeps the transfer from being held for good if the test fails before
                // Set.
                release.Wait(TimeSpan.FromSeconds(10));
            }
            return null;
        };

        rig.Updater.BeginUpdateAsset(null, null);
        // Waits until red's request has reached the CDN, so the check below happens while the file
        // is surely outstanding.
        Assert.True(rig.RunUntil(() => Volatile.Read(ref redAsked) == 1));
        // The condition never holds; the call only lets frames run for 0.05 seconds, and its
        // result is of no interest.
        rig.RunUntil(() => false, seconds: 0.05);
        Assert.False(rig.Updater.GameIsLoaded("red"));
        release.Set();
        Assert.True(rig.RunUntil(() => rig.Updater.HotUpdateFinish));

        Assert.True(rig.Updater.GameIsLoaded("red"));
        Assert.True(rig.Updater.GameIsLoaded("blue"));
        Assert.True(rig.Updater.GameIsLoaded("bluegreen"));
        // The parent folder is not itself a game, so its name is not reported as loaded.
        Assert.False(rig.Updater.GameIsLoaded("games"));
    }

    /// <summary>
    /// The ratio is 1 - done / total, not below 0: 3 of 4 leaves 0.25, and 5 of 4 would give -0.25
    /// but shows 0.
    /// </summary>
    [Theory]
    [InlineData("processui_2", 2, 4, 0.5f)]
    [InlineData("processui_2", 3, 4, 0.25f)]
    [InlineData("processui_2", 4, 4, 0f)]
    [InlineData("processui_2", 5, 4, 0f)]
    [InlineData("processui_2", 0, 1, 1f)]
    [InlineData("processui_1", 3, 4, 0.25f)]
    [InlineData("processui_1", 5, 4, 0f)]
    public async Task ProgressShowsTheShareStillToDo(string element, float done, float total, float ratio)
    {
        await using var rig = await UpdateRig.StartAsync();
        var ui = rig.ProgressElement(element, width: 200);

        rig.Updater.UpdateProcess(ui, done, total);

        if (element == "processui_2")
        {
            Assert.Equal(ratio, ui.GetComponent<KnightLane.Engine.UI.Image>()!.FillAmount, 5);
        }
        else
        {
            // This element slides instead of filling: it moves left by the remaining share of its
            // width, so 0.25 of 200 puts it at x = -50.
            Assert.Equal(new System.Numerics.Vector2(-ratio * 200, 0), ui.RectTransform!.AnchoredPosition);
        }
    }

    [Fact]
    public async Task ProgressLeavesOtherElementsAlone()
    {
        await using var rig = await UpdateRig.StartAsync();
        var other = rig.ProgressElement("loadingbar");
        other.GetComponent<KnightLane.Engine.UI.Image>()!.FillAmount = 0.3f;

        // The element's name selects how progress is drawn; an unknown name changes nothing, and a
        // null element is accepted.
        rig.Updater.UpdateProcess(other, 2, 4);
        rig.Updater.UpdateProcess(null, 2, 4);

        Assert.Equal(0.3f, other.GetComponent<KnightLane.Engine.UI.Image>()!.FillAmount);
        Assert.Equal(System.Numerics.Vector2.Zero, other.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public async Task TheProgramEntryUpdatesFromTheGivenBaseAndShowsProgressOnTheSceneElement()
    {
        await using var rig = await UpdateRig.StartAsync(Four);
        // With no version record to read, the CDN base can only come from the argument of
        // BeginUpdateFrom.
        ContentDelivery.VersionData = () => null; // no version record needed on this road
        var bar = rig.ProgressElement("processui_1");

        rig.Updater.BeginUpdateFrom(rig.CdnBase(3), UpdateRig.Platform);
        Assert.True(rig.RunUntil(() => rig.Updater.HotUpdateFinish));

        Assert.Equal(rig.CdnBase(3), rig.Assets.S3URL);
        Assert.Equal(rig.PublishedVersions, rig.LocalVersions!);
        // The bar is not passed to the call; position zero is where it stands when nothing is left
        // to do.
        Assert.Equal(System.Numerics.Vector2.Zero, bar.RectTransform!.AnchoredPosition);
    }
}
