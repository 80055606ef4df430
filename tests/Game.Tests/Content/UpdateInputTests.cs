/*
 * Feeds malformed version lists and file names to the updater and the asset manager and checks
 * that they are refused. A bad list, remote or local, must end the update with an error that
 * points to the line, before any bundle is requested. The save tests fill the download slot first
 * and then try names that would leave the bundle folder.
 */
using KnightLane.Game.Tests.Content.Support;

namespace KnightLane.Game.Tests.Content;

/// <summary>Version lists and file names that must stop the update before anything lands outside the bundle folder.</summary>
public sealed class UpdateInputTests
{
    [Theory]
    [InlineData("a/one#1\nno-hash-here\n", 2, "has no '#'")]
    [InlineData("a/one#1\na/one#2\n", 2, "occurs twice")]
    [InlineData("/etc/evil#1\n", 1, "absolute")]
    [InlineData("\\evil#1\n", 1, "absolute")]
    [InlineData("C:/evil#1\n", 1, "absolute")]
    [InlineData("a/one#1\n\n../evil#1\n", 3, "\"..\"")]
    [InlineData("a/../../evil#1\n", 1, "\"..\"")]
    [InlineData("a\\..\\..\\evil#1\n", 1, "\"..\"")]
    [InlineData("a/one#1\nversions.txt/x#1\n", 2, "below 'versions.txt'")]
    [InlineData("Android/y#1\n", 1, "below 'Android'")]
    [InlineData("Android.manifest\\y#1\n", 1, "below 'Android.manifest'")]
    [InlineData("a/o\0ne#1\n", 1, "NUL")]
    [InlineData(".#1\n", 1, "names a folder")]
    [InlineData("a/./#1\n", 1, "names a folder")]
    public async Task ABadRemoteListStopsTheUpdateNamingTheLine(string list, int line, string why)
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        rig.PublishVersions(list);
        // Gives "../evil" a real file to find on the server, so nothing stray appearing cannot be
        // put down to a failed download.
        File.WriteAllText(Path.Combine(rig.Published, "..", "evil"), "outside");

        rig.UpdateAll();

        Assert.False(rig.Updater.HotUpdateFinish);
        Assert.Contains($"line {line} ", rig.Updater.UpdateError);
        Assert.Contains(why, rig.Updater.UpdateError);
        Assert.Empty(rig.BundleRequests());
        Assert.Empty(rig.StrayFiles());
        Assert.Contains(rig.Errors, e => e.Contains(rig.Updater.UpdateError!, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a/one#1\r\nbroken\r\n", "local versions.txt line 2 \"broken\"")]
    [InlineData("x#1\nx#2\n", "local versions.txt line 2 \"x#2\"")]
    public async Task ABadLocalListStopsTheUpdateToo(string local, string named)
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        Directory.CreateDirectory(rig.RootPath);
        File.WriteAllText(rig.RootPath + "versions.txt", local);

        rig.UpdateAll();

        Assert.False(rig.Updater.HotUpdateFinish);
        Assert.StartsWith(named, rig.Updater.UpdateError);
        Assert.Contains(rig.Errors, e => e.Contains(named, StringComparison.Ordinal)); // and the stop is logged
        // The damaged list is left exactly as found, neither repaired nor replaced.
        Assert.Equal(local, File.ReadAllText(rig.RootPath + "versions.txt"));
    }

    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("a/../../outside.bin")]
    [InlineData("/tmp/outside.bin")]
    [InlineData("")]
    public async Task SavingAFileNamedOutsideTheBundleFolderIsRefused(string name)
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        rig.Assets.S3URL = rig.CdnBase(0);
        rig.Assets.DownLoadFile("a/one");
        // With a filled slot, the exception below can only come from the name, not from having
        // nothing to save.
        Assert.True(rig.RunUntil(rig.Assets.IsDownLoadFinish));

        var e = Assert.Throws<ArgumentException>(() => rig.Assets.SaveDownLoadFile(name));

        Assert.StartsWith("refused:", e.Message);
        Assert.Empty(rig.StrayFiles());
        // This path lies outside the rig's temporary folder, where StrayFiles does not look.
        Assert.False(File.Exists("/tmp/outside.bin"));
    }
}
