/*
 * Runs hot updates against signed content and checks which ones the client accepts. Each rig
 * starts with unsigned content; Publish then repacks the same source into the folder the CDN
 * serves, adding signatures for a release number, and the test configures the public key before it
 * starts the update. A refusal has to surface as the updater's error and in the log, and must
 * leave the bundle folder as it was. The release of an applied update is kept on disk, which is
 * what lets a later run refuse an older one.
 */
using KnightLane.DevServer.Packing;
using KnightLane.Game.Tests.Content.Support;

namespace KnightLane.Game.Tests.Content;

/// <summary>With a content key configured, only lists signed with it, of a release not older than the last one applied, are used.</summary>
public sealed class SignedContentTests
{
    private static readonly string[] Bundles = ["p/1", "p/2"];

    /// <summary>
    /// Names the one thing that is wrong in each refused update; everything else about the
    /// published content stays valid.
    /// </summary>
    public enum Forgery
    {
        ListAlteredByOneByte,
        RootManifestAlteredByOneByte,
        SignedWithAnotherKey,
        SignatureMissing,
        SignatureOfTheManifestOnTheList,
    }

    [Fact]
    public async Task A_correctly_signed_update_is_applied_and_its_release_recorded()
    {
        await using var rig = await UpdateRig.StartAsync(Bundles);
        using var key = ContentSignature.NewKey();
        Publish(rig, key, release: 7);
        ContentDelivery.ContentPublicKey = ContentSignature.PublicKeyText(key);

        rig.UpdateAll();

        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);
        Assert.Equal(rig.PublishedVersions, rig.LocalVersions!);
        // The release is stored as plain decimal text in the bundle folder.
        Assert.Equal("7", File.ReadAllText(rig.RootPath + HotUpdateManager.ReleaseFile));
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Pairs each forgery with the exact reason expected. The reason starts with the file that
    /// failed, so altering the root manifest must be reported against Android.manifest although the
    /// version list is intact.
    /// </summary>
    [Theory]
    [InlineData(Forgery.ListAlteredByOneByte, "versions.txt: the signature does not verify with the configured content key")]
    [InlineData(Forgery.RootManifestAlteredByOneByte, "Android.manifest: the signature does not verify with the configured content key")]
    [InlineData(Forgery.SignedWithAnotherKey, "versions.txt: the signature does not verify with the configured content key")]
    [InlineData(Forgery.SignatureMissing, "versions.txt: no signature (versions.txt.sig) on the CDN")]
    [InlineData(Forgery.SignatureOfTheManifestOnTheList, "versions.txt: the signature does not verify with the configured content key")]
    public async Task A_forged_update_is_refused_with_nothing_written(Forgery forgery, string reason)
    {
        await using var rig = await UpdateRig.StartAsync(Bundles);
        using var key = ContentSignature.NewKey();
        using var other = ContentSignature.NewKey();
        // The client is given the public half of "key" in each case, so content signed with
        // "other" carries a well-formed signature that does not belong to the configured key.
        Publish(rig, forgery == Forgery.SignedWithAnotherKey ? other : key, release: 3);
        ContentDelivery.ContentPublicKey = ContentSignature.PublicKeyText(key);
        string list = Path.Combine(rig.Published, "versions.txt");
        switch (forgery)
        {
            case Forgery.ListAlteredByOneByte:
                AlterOneByte(list);
                break;
            case Forgery.RootManifestAlteredByOneByte:
                AlterOneByte(Path.Combine(rig.Published, UpdateRig.Platform + ".manifest"));
                break;
            case Forgery.SignatureMissing:
                File.Delete(list + ContentSignature.Extension);
                break;
            case Forgery.SignatureOfTheManifestOnTheList:
                // This signature is genuine and made with the right key, but for another file. It
                // must fail on the list, so a valid signature cannot be moved between files.
                File.Copy(Path.Combine(rig.Published, UpdateRig.Platform + ".manifest.sig"), list + ContentSignature.Extension, overwrite: true);
                break;
        }

        rig.UpdateAll();

        Assert.False(rig.Updater.HotUpdateFinish);
        Assert.Equal("content update refused: " + reason, rig.Updater.UpdateError);
        Assert.Contains("content update refused: " + reason, rig.Errors);
        // BundleRequests leaves out the manifests and the version list but not their ".sig" files,
        // so those are filtered here. What remains would be bundle downloads, and a refused update
        // must not have reached them.
        Assert.DoesNotContain(rig.BundleRequests(), r => !r.EndsWith(ContentSignature.Extension, StringComparison.Ordinal));
        // The bundle folder may be missing or empty; either counts as nothing written.
        Assert.False(Directory.Exists(rig.RootPath) && Directory.EnumerateFileSystemEntries(rig.RootPath).Any(), "something was written");
    }

    [Fact]
    public async Task An_older_signed_release_is_refused_after_a_newer_one_was_applied()
    {
        await using var rig = await UpdateRig.StartAsync(Bundles);
        using var key = ContentSignature.NewKey();
        ContentDelivery.ContentPublicKey = ContentSignature.PublicKeyText(key);
        Publish(rig, key, release: 5);
        rig.UpdateAll();
        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);
        var applied = rig.LocalVersions!;
        var before = Snapshot(rig.RootPath);

        // The older release names other bundle contents; served again, it must not roll the device back.
        File.WriteAllText(Path.Combine(rig.SourceDir, "files", "p", "1.txt"), "older content");
        // Release 4 is signed with the same key, so its signatures verify and only the release
        // number can cause the refusal.
        Publish(rig, key, release: 4);
        // New managers hold nothing from the first run, so the refusal has to rest on release 5 as
        // recorded on disk.
        rig.NewProcess();
        ContentDelivery.ContentPublicKey = ContentSignature.PublicKeyText(key);
        rig.UpdateAll();

        Assert.Equal("content update refused: versions.txt: release 4 is older than release 5 already applied", rig.Updater.UpdateError);
        Assert.Contains(rig.Updater.UpdateError, rig.Errors);
        Assert.Equal(applied, rig.LocalVersions!);
        Assert.Equal(before, Snapshot(rig.RootPath));
    }

    [Fact]
    public async Task Without_a_key_content_is_taken_as_before_and_that_is_said_once()
    {
        await using var rig = await UpdateRig.StartAsync(Bundles);

        rig.UpdateAll();
        // A second update in the same process gives the notice another chance to appear; the log
        // must still hold it exactly once.
        rig.Updater.UpdateAssetBundle(null, null);
        Assert.True(rig.RunUntil(() => rig.Updater.HotUpdateFinish));

        Assert.Equal(rig.PublishedVersions, rig.LocalVersions!);
        Assert.Single(rig.Lines, l => l.Text == "content updates are not authenticated: no content signing key is configured");
    }

    /// <summary>
    /// Overwrites the output folder that the running CDN serves, so the next request sees the new
    /// content without a restart.
    /// </summary>
    private static void Publish(UpdateRig rig, System.Security.Cryptography.ECDsa key, long release) =>
        ContentPacker.Pack(rig.SourceDir, rig.OutDir, [UpdateRig.Platform], new PackSigning(key, release));

    /// <summary>
    /// Flips the lowest bit of the middle byte, which keeps the length unchanged: in a 9-byte file,
    /// index 4 would turn 'a' (0x61) into 0x60. The file must not be empty.
    /// </summary>
    private static void AlterOneByte(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Maps each file's full path to its SHA-256, so two equal snapshots mean that no file was
    /// added, removed or changed in between.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));
}
