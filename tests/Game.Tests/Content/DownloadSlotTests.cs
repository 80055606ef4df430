/*
 * Runs the download slot behind rig.Assets, and the updater that uses it, against files an
 * UpdateRig publishes over HTTP. Every test starts its own rig, arranges published files or
 * failures, starts the work, and pumps RunUntil until a condition holds. The Outage hook sees a
 * request's path and returns a status to fail it with, or null to let it through, so it also
 * serves as the request counter. The slot has an order of use: set S3URL, call DownLoadFile, wait
 * for IsDownLoadFinish, then read or save the content until ClearDownLoadFile empties it.
 */
using KnightLane.Game.Tests.Content.Support;

namespace KnightLane.Game.Tests.Content;

/// <summary>The download slot: retries, probes, text views, and the digest check of downloaded files.</summary>
public sealed class DownloadSlotTests
{
    [Fact]
    public async Task AFileThatDoesNotMatchItsDigestIsRetriedAndNeverSaved()
    {
        await using var rig = await UpdateRig.StartAsync("code/ai", "code/ui");
        string published = Path.Combine(rig.Published, "code/ai");
        byte[] good = File.ReadAllBytes(published);
        // The version list is not published again, so it still holds the digest of the shorter
        // file; one extra byte is enough to make the served copy fail the check.
        File.WriteAllBytes(published, [.. good, 0x00]);
        int attempts = 0;
        rig.Outage = path =>
        {
            // The && counts only requests for code/ai. The first two are served the bad bytes, and
            // the third finds the file restored.
            if (path.EndsWith("code/ai", StringComparison.Ordinal) && Interlocked.Increment(ref attempts) == 3)
            {
                File.WriteAllBytes(published, good); // the CDN is mended while the client retries
            }
            return null;
        };

        rig.Updater.BeginUpdateAsset(null, null);
        // A second request means the first body was turned down, so at this moment neither the
        // file nor a local version list may exist.
        Assert.True(rig.RunUntil(() => attempts >= 2));
        Assert.False(File.Exists(rig.RootPath + "code/ai"));
        Assert.Null(rig.LocalVersions);
        Assert.True(rig.RunUntil(() => rig.Updater.HotUpdateFinish));

        Assert.True(attempts >= 3);
        Assert.Equal(good, File.ReadAllBytes(rig.RootPath + "code/ai"));
        Assert.Contains(rig.Lines, l => l.Text.StartsWith("code/ai error:content does not match its version", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AFailingFileIsRetriedWithGrowingWaitsOfRealTimeThenTheUpdateStopsWithTheReason()
    {
        await using var rig = await UpdateRig.StartAsync("code/ai");
        int attempts = 0;
        // The count after an increment is above 0 here, so the comparison just lets the counting
        // sit inside the condition: a .manifest request is counted and gets 503, other paths pass.
        rig.Outage = path => path.EndsWith(".manifest", StringComparison.Ordinal) && Interlocked.Increment(ref attempts) > 0 ? 503 : null;
        rig.Assets.DownloadRetry = new KnightLane.Engine.Net.RetryBackoff { FirstSeconds = 0.5f, CapSeconds = 1, MaxAttempts = 4 };
        var clock = System.Diagnostics.Stopwatch.StartNew();

        rig.Updater.BeginUpdateAsset(null, null);
        // The frames run unpaced, game time far ahead of real time: the waits of 0.5, 1 and 1 s still hold,
        // the one after the early fetch of the lists and root files (the first try) included.
        Assert.False(rig.RunUntil(() => false, 0.3));
        // 0.3 s is shorter than the first wait of 0.5 s, so a second request here would mean the
        // waits follow game time. 0 is allowed because the first request may not have arrived yet.
        Assert.InRange(attempts, 0, 1);
        Assert.True(rig.RunUntil(() => rig.Updater.UpdateError is not null), "the update did not give up");

        string reported = "download failed: " + rig.Updater.UpdateError;
        Assert.Equal([reported], rig.Errors);
        Assert.Equal(4, attempts);
        // Four tries have three waits between them, 2.5 s in total; the factor 0.75 accepts
        // anything from 1.875 s, so timer jitter does not fail the test.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.75 * (0.5 + 1 + 1), $"gave up after {clock.Elapsed.TotalSeconds} s");
        Assert.Contains("Android.manifest could not be downloaded after 4 tries", rig.Updater.UpdateError, StringComparison.Ordinal);
        Assert.False(rig.Updater.HotUpdateFinish);
        // Nothing goes on trying, or reports the failure again, once the update has stopped.
        Assert.False(rig.RunUntil(() => false, 1.5));
        // The 1.5 s just run exceed the longest wait of 1 s, so a retry still pending would have
        // raised the count to 5.
        Assert.Equal(4, attempts);
        Assert.Equal([reported], rig.Errors);
    }

    [Fact]
    public async Task VersionTextsThatAreNoDigestKeepPlainEquality()
    {
        await using var rig = await UpdateRig.StartAsync("a/one", "a/two");
        var lines = rig.PublishedVersions;
        string upper = lines[1].Split('#')[1].ToUpperInvariant();
        // "v7" cannot be the hash of a/one, yet the update has to finish: such a text is not held
        // against the file's bytes. The local list must then repeat both texts exactly, upper case
        // included.
        rig.PublishVersions($"a/one#v7\na/two#{upper}\n");

        rig.UpdateAll();

        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);
        Assert.Equal(["a/one#v7", "a/two#" + upper], rig.LocalVersions!);
    }

    [Fact]
    public async Task AnErrorStatusIsRetriedUntilTheFileArrives()
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        int asked = 0;
        // The hook ignores the path and counts each request, which works because no updater runs
        // here: requests 1 and 2 get 500, request 3 gets the file.
        rig.Outage = _ => Interlocked.Increment(ref asked) <= 2 ? 500 : null;
        rig.Assets.S3URL = rig.CdnBase(0);

        rig.Assets.DownLoadFile("a/one");
        Assert.False(rig.Assets.IsDownLoadFinish());
        Assert.True(rig.RunUntil(rig.Assets.IsDownLoadFinish));

        Assert.Equal(3, asked);
        Assert.Equal(File.ReadAllBytes(Path.Combine(rig.Published, "a/one")), ReadSlot(rig));
        // One line is logged per failed try, so three requests leave two lines.
        Assert.Equal(2, rig.Lines.Count(l => l.Text.StartsWith("a/one error:HTTP 500", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AProbeOfAnUnreachableBaseLeavesTheErrorMarker()
    {
        await using var rig = await UpdateRig.StartAsync();
        XNetWork.NetSettings.CdnUrls = ["http://127.0.0.1:1/none"]; // a configured base where nothing listens

        rig.Assets.TestDownLoad("http://127.0.0.1:1/none", UpdateRig.Platform, 1);

        // Finished does not mean succeeded: after a failed probe the slot reports finished and its
        // content is the marker text, which a caller has to compare for.
        Assert.True(rig.RunUntil(rig.Assets.IsDownLoadFinish, seconds: 5));
        Assert.Equal(AssetManager.DownloadErrorMarker, rig.Assets.GetDownLoadContent());
    }

    [Fact]
    public async Task TextViewsOfTheSlot()
    {
        await using var rig = await UpdateRig.StartAsync();
        File.WriteAllText(Path.Combine(rig.Published, "lines.txt"), "\uFEFFone#1\r\ntwo#2\r\n");
        rig.Assets.S3URL = rig.CdnBase(0);

        rig.Assets.DownLoadFile("lines.txt");
        Assert.True(rig.RunUntil(rig.Assets.IsDownLoadFinish));

        // GetLineString removes the line ends but keeps the byte order mark and the empty piece
        // after the last line end, so two lines give three entries.
        Assert.Equal(["\uFEFFone#1", "two#2", ""], rig.Assets.GetLineString());
        Assert.Equal("\uFEFFone#1\r\ntwo#2\r\n", rig.Assets.GetDownLoadContent());
        rig.Assets.SaveDownLoadFile("notes/lines.txt");
        // Reading the saved file back drops both the mark and the empty last entry. The name is
        // passed without ".txt", which LoadTxtFile adds.
        Assert.Equal(["one#1", "two#2"], rig.Assets.LoadTxtFile("notes/lines"));
        rig.Assets.ClearDownLoadFile();
        Assert.Throws<InvalidOperationException>(rig.Assets.GetDownLoadContent);
        Assert.Throws<InvalidOperationException>(() => rig.Assets.SaveDownLoadFile("x"));
    }

    [Fact]
    public async Task LocalTextFiles()
    {
        await using var rig = await UpdateRig.StartAsync();

        Assert.Empty(rig.Assets.LoadTxtFile("missing"));
        Assert.Single(rig.Lines, l => l.Text == "file is exist:" + rig.RootPath + "missing.txt");
        Directory.CreateDirectory(rig.RootPath);
        File.WriteAllText(rig.RootPath + "notes.txt", "a\nb");
        rig.Assets.DeleteTxtFile("notes");
        // The second call finds no file and must return quietly, so deleting can be repeated.
        rig.Assets.DeleteTxtFile("notes");
        Assert.False(File.Exists(rig.RootPath + "notes.txt"));
        Assert.Throws<ArgumentException>(() => rig.Assets.DeleteTxtFile("../../settings"));
    }

    private static byte[] ReadSlot(UpdateRig rig)
    {
        return rig.Assets.DownloadedBytes();
    }
}
