/*
 * Installs bundles through a real update, changes the installed files on disk, and checks what
 * later reads accept. Publish packs a signed release, Sign also gives the client the matching
 * public key, UpdateAll installs, and Tamper then edits the result. Reads go through rig.Assets or
 * BundleOverlay.Read, which must turn down a file that no longer agrees with the list it came
 * from. The key has to be set before the update, and the tests set it again after NewProcess,
 * which stands for a new start.
 */
using KnightLane.DevServer.Packing;
using KnightLane.Engine.Content;
using KnightLane.Game.Tests.Content.Support;

namespace KnightLane.Game.Tests.Content;

/// <summary>
/// Installed bundles are checked against the list they were installed from whenever they are read, in the
/// run that installed them and on a later start; a changed one is refused once, left out and fetched again.
/// </summary>
public sealed class InstalledContentTests
{
    /// <summary>
    /// Bundle p/N holds one text, N.txt, reading "content of p/N"; the assertions compare with that
    /// wording.
    /// </summary>
    private static readonly string[] Bundles = ["p/1", "p/2"];

    /// <summary>
    /// Ways Tamper changes an installed bundle. The first defeats a check of size and write time,
    /// the second changes the size, and the third also rewrites the local digest so that bundle and
    /// list agree with each other.
    /// </summary>
    public enum Tampering
    {
        OneByteSameSizeAndTime,
        AppendedByte,
        BundleAndLocalListTogether,
    }

    /// <summary>
    /// Two signing modes times three kinds of tampering, less the one combination that cannot be
    /// detected, gives five rows.
    /// </summary>
    public static TheoryData<bool, Tampering> Cases()
    {
        var data = new TheoryData<bool, Tampering>();
        foreach (bool signed in (bool[])[false, true])
        {
            foreach (var tampering in Enum.GetValues<Tampering>())
            {
                // Without a key the local list is all there is to check against; changed with the bundle, nothing can tell.
                if (signed || tampering != Tampering.BundleAndLocalListTogether)
                {
                    data.Add(signed, tampering);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bundle_changed_after_the_update_is_refused_in_the_same_run_and_fetched_again(bool signed, Tampering tampering)
    {
        await using var rig = await UpdateRig.StartAsync(Bundles);
        using var key = ContentSignature.NewKey();
        Sign(rig, key, signed);
        rig.UpdateAll();
        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);

        Tamper(rig, "p/1", tampering);

        // A refused bundle reads as empty text instead of throwing, and p/2 beside it must stay
        // readable.
        Assert.Equal("", rig.Assets.loadTextAsset("p/1/1.txt"));
        Assert.Single(rig.Errors, e => e.StartsWith("installed content refused: " + rig.RootPath + "p/1: it was changed after the update", StringComparison.Ordinal));
        Assert.Equal("content of p/2", rig.Assets.loadTextAsset("p/2/2.txt"));
        // The refusal also takes the bundle's line out of the local list, so the next update sees
        // p/1 as missing and fetches it alone.
        Assert.DoesNotContain(rig.LocalVersions!, l => l.StartsWith("p/1#", StringComparison.Ordinal));

        // Forgets the requests of the first update; otherwise BundleRequests would also report the
        // bundles fetched then.
        rig.Requests.Clear();
        rig.Updater.UpdateAssetBundle(null, null);
        Assert.True(rig.RunUntil(() => rig.Updater.HotUpdateFinish));
        Assert.Equal(["p/1"], rig.BundleRequests());
        Assert.Equal("content of p/1", rig.Assets.loadTextAsset("p/1/1.txt"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task On_a_new_start_the_downloaded_overlay_leaves_out_a_changed_bundle(bool signed)
    {
        await using var rig = await UpdateRig.StartAsync(Bundles);
        using var key = ContentSignature.NewKey();
        Sign(rig, key, signed);
        rig.UpdateAll();
        Tamper(rig, "p/2", Tampering.OneByteSameSizeAndTime);

        rig.NewProcess();
        // Packing release 1 again leaves the installed files alone; this call is here to set the
        // public key for the new start.
        Sign(rig, key, signed);
        var used = new List<string>();
        BundleOverlay.Read(rig.RootPath, (file, bytes) =>
        {
            // The callback's answer decides whether the overlay uses a file, so the list records
            // just the accepted ones.
            bool accepted = InstalledContent.Accepts(file, bytes);
            if (accepted)
            {
                used.Add(Path.GetRelativePath(rig.RootPath, file));
            }
            return accepted;
        });

        Assert.Equal(["p/1"], used);
        Assert.Single(rig.Errors, e => e.StartsWith("installed content refused: " + rig.RootPath + "p/2: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_file_no_list_names_is_not_used()
    {
        await using var rig = await UpdateRig.StartAsync(Bundles);
        rig.UpdateAll();
        // p/3 is an exact copy of a good bundle, so its bytes cannot be the reason for refusal;
        // the missing list entry is. This is logged as a warning, where a changed bundle is an
        // error.
        File.Copy(rig.RootPath + "p/1", rig.RootPath + "p/3");

        Assert.Equal("", rig.Assets.loadTextAsset("p/3/1.txt"));

        Assert.Contains(rig.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Warning && l.Text == $"installed content refused: {rig.RootPath}p/3: the local version list does not list it; not used");
    }

    [Fact]
    public async Task Without_its_release_record_an_older_signed_release_is_still_refused()
    {
        await using var rig = await UpdateRig.StartAsync(Bundles);
        using var key = ContentSignature.NewKey();
        Publish(rig, key, 5);
        ContentDelivery.ContentPublicKey = ContentSignature.PublicKeyText(key);
        rig.UpdateAll();
        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);

        // With this file gone, the refusal below still has to name release 5, so the number must
        // also be known from another place.
        File.Delete(rig.RootPath + HotUpdateManager.ReleaseFile);
        // Gives release 4 a different text. Without this, the last assertion would hold even if
        // the older release had been installed.
        File.WriteAllText(Path.Combine(rig.SourceDir, "files", "p", "1.txt"), "older content");
        Publish(rig, key, 4);
        rig.NewProcess();
        ContentDelivery.ContentPublicKey = ContentSignature.PublicKeyText(key);
        rig.UpdateAll();

        Assert.Equal("content update refused: versions.txt: release 4 is older than release 5 already applied", rig.Updater.UpdateError);
        Assert.Contains(rig.Updater.UpdateError, rig.Errors);
        Assert.Equal("content of p/1", rig.Assets.loadTextAsset("p/1/1.txt"));
    }

    /// <summary>
    /// Does nothing when signed is false, so one test body covers both modes; the unsigned run uses
    /// what the rig published at its start.
    /// </summary>
    private static void Sign(UpdateRig rig, System.Security.Cryptography.ECDsa key, bool signed)
    {
        if (signed)
        {
            Publish(rig, key, 1);
            ContentDelivery.ContentPublicKey = ContentSignature.PublicKeyText(key);
        }
    }

    private static void Publish(UpdateRig rig, System.Security.Cryptography.ECDsa key, long release) =>
        ContentPacker.Pack(rig.SourceDir, rig.OutDir, [UpdateRig.Platform], new PackSigning(key, release));

    private static void Tamper(UpdateRig rig, string bundle, Tampering tampering)
    {
        string path = rig.RootPath + bundle;
        // Taken before the write and put back after it, so the write time gives no kind of
        // tampering away.
        var written = File.GetLastWriteTimeUtc(path);
        byte[] bytes = File.ReadAllBytes(path);
        if (tampering == Tampering.AppendedByte)
        {
            bytes = [.. bytes, 0];
        }
        else
        {
            // Flipping the lowest bit always yields a different byte, for example 0x41 becomes
            // 0x40, and keeps the length.
            bytes[bytes.Length / 2] ^= 0x01;
        }
        File.WriteAllBytes(path, bytes);
        File.SetLastWriteTimeUtc(path, written);
        if (tampering == Tampering.BundleAndLocalListTogether)
        {
            string digest = VersionDigest.Of(bytes);
            // Replaces the digest on this bundle's line and passes the others through. The "#" in
            // the prefix keeps p/1 from also matching a name such as p/10.
            var lines = rig.LocalVersions!.Select(l => l.StartsWith(bundle + "#", StringComparison.Ordinal) ? bundle + "#" + digest : l);
            File.WriteAllLines(rig.RootPath + "versions.txt", lines);
        }
    }
}
