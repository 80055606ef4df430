/*
 * Checks the content packer through its library call and through the command-line verb, working on
 * real output in a temporary folder. The tests read the packed files back and recompute digests,
 * open the root manifest as a bundle, or verify signatures, so they compare what is on disk with
 * what the packer reports. Refusals are checked from both sides: the error names the cause, and no
 * output folder appears.
 */
using System.Security.Cryptography;
using KnightLane.DevServer.Packing;
using KnightLane.Engine.Content;

namespace KnightLane.Game.Tests.Content;

/// <summary>The packer: versions are the files' digests, the root manifest names every bundle, bad plans are refused.</summary>
public sealed class PackerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder, and
    /// Dispose removes it with all its contents.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("kl-pack").FullName;
    private readonly KnightLane.Engine.Scene scene = new(new KnightLane.Engine.Threading.MainThreadQueue()); // bundles open in a scene

    [Fact]
    public void PackedFilesAreListedWithTheirDigestsAndTheRootManifestNamesTheirDependencies()
    {
        var result = ContentPacker.Pack(BundleStoreTests.ContentFolder(), temp, ["Android", "Linux"]);

        Assert.Equal(2, result.PlatformFolders.Count);
        string folder = Path.Combine(temp, "AssetBundles", "Android");
        foreach (var line in File.ReadAllLines(Path.Combine(folder, "versions.txt")))
        {
            var (path, version) = (line.Split('#')[0], line.Split('#')[1]);
            // Each list line is "path#digest", the digest being the lower-case hex SHA-256 of the
            // file as written. The comparison is case-sensitive, so upper-case hex would fail.
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(folder, path)))), version);
        }
        var root = AssetBundle.LoadFromFile(Path.Combine(folder, "Android"));
        var manifest = root.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        // Passing false closes the bundle but keeps what was loaded from it, which is why the
        // manifest can still be queried below.
        root.Unload(false);
        // The sequences are compared in order, so the manifest must list the bundles in the same
        // order as the pack result.
        Assert.Equal(result.Versions.Select(v => v.Key), manifest.GetAllAssetBundles());
        Assert.Equal(["assets/warresource/materials"], manifest.GetAllDependencies("assets/warresource/units/banner.asset"));
        Assert.Contains("  depends assets/warresource/materials", File.ReadAllText(Path.Combine(folder, "Android.manifest")));
    }

    [Fact]
    public void PackingTwiceGivesTheSameBytes()
    {
        // Two separate output folders keep the second run from finding anything the first one
        // wrote. Since a version is a content digest, equal versions mean equal bundle bytes.
        var first = ContentPacker.Pack(BundleStoreTests.ContentFolder(), Path.Combine(temp, "1"), ["Android"]);
        var second = ContentPacker.Pack(BundleStoreTests.ContentFolder(), Path.Combine(temp, "2"), ["Android"]);

        Assert.Equal(first.Versions, second.Versions);
    }

    /// <summary>
    /// Pairs a plan holding one fault with a fragment its error must contain. Empty file lists keep
    /// other faults out of the naming cases; "Android" is refused because the platform packed below
    /// uses that name for its root manifest. The last plan is broken JSON, where the error has to
    /// name pack.json itself.
    /// </summary>
    [Theory]
    [InlineData("{\"bundles\": [{\"name\": \"../up\", \"files\": []}]}", "\"..\"")]
    [InlineData("{\"bundles\": [{\"name\": \"/abs\", \"files\": []}]}", "absolute")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"files\": []}, {\"name\": \"a\", \"files\": []}]}", "named twice")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"files\": [], \"dependencies\": [\"b\"]}]}", "depends on 'b'")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"files\": [\"nothing.txt\"]}]}", "no file 'nothing.txt'")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"files\": [\"../x.txt\"]}]}", "\"..\"")]
    [InlineData("{\"bundles\": [{\"name\": \"Android\", \"files\": []}]}", "taken by the root manifest")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"files\": [\"notes.doc\"]}]}", "extension no loader reads")]
    [InlineData("{\"bundles\": [", "pack.json")]
    public void ABadPlanIsRefusedAndWritesNothing(string plan, string why)
    {
        string source = Path.Combine(temp, "src");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, "pack.json"), plan);
        // The file has to exist so that the "notes.doc" case fails on its extension and not as a
        // missing file.
        File.WriteAllText(Path.Combine(source, "notes.doc"), "?");

        var e = Assert.Throws<InvalidDataException>(() => ContentPacker.Pack(source, Path.Combine(temp, "out"), ["Android"]));

        Assert.Contains(why, e.Message);
        // The output folder must not even be created, so a plan has to be checked in full before
        // the first write.
        Assert.False(Directory.Exists(Path.Combine(temp, "out")));
    }

    /// <summary>
    /// The exit code tells the outcomes apart: 2 for wrong arguments, 1 for a pack that failed,
    /// here on a source folder that does not exist, and 0 for success.
    /// </summary>
    [Fact]
    public void ThePackVerbReportsUsageAndFailures()
    {
        var output = new StringWriter();

        Assert.Equal(2, PackCommand.Run(["only-one"], output));
        Assert.Equal(1, PackCommand.Run([Path.Combine(temp, "none"), Path.Combine(temp, "out")], output));
        Assert.Equal(0, PackCommand.Run([BundleStoreTests.ContentFolder(), Path.Combine(temp, "out"), "--platform", "IOS"], output));

        Assert.Contains("usage: pack SOURCE_DIR OUT_DIR", output.ToString());
        Assert.Contains("pack failed:", output.ToString());
        Assert.True(File.Exists(Path.Combine(temp, "out", "AssetBundles", "IOS", "versions.txt")));
    }

    [Fact]
    public void The_pack_verb_makes_a_key_pair_and_signs_with_it_for_the_given_release()
    {
        var output = new StringWriter();
        string key = Path.Combine(temp, "keys", "content.pem");
        string outDir = Path.Combine(temp, "signed");

        // Writes the private key to the given path and the public key beside it with ".pub" added.
        // The "keys" folder does not exist beforehand, so the command has to create it.
        Assert.Equal(0, PackCommand.Run(["--new-key", key], output));
        Assert.Equal(2, PackCommand.Run([BundleStoreTests.ContentFolder(), outDir, "--key", key], output)); // no release
        Assert.Equal(0, PackCommand.Run([BundleStoreTests.ContentFolder(), outDir, "--platform", "IOS", "--key", key, "--release", "12"], output));

        // Unix file modes do not exist on Windows. Elsewhere the private key must be readable and
        // writable by its owner and closed to everyone else.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        }
        string folder = Path.Combine(outDir, "AssetBundles", "IOS");
        using var publicKey = ContentSignature.ImportPublicKey(File.ReadAllText(key + ".pub"));
        foreach (var name in (string[])["versions.txt", "IOS", "IOS.manifest"])
        {
            // Verification takes the file's name as well as its bytes and returns the signed
            // release. The minimum equals that release, so this also shows that an equal release
            // is accepted.
            long release = ContentSignature.Verify(publicKey, name, File.ReadAllBytes(Path.Combine(folder, name)),
                File.ReadAllText(Path.Combine(folder, name + ContentSignature.Extension)), minimumRelease: 12);
            Assert.Equal(12, release);
        }
        Assert.Contains("--key FILE and --release N go together", output.ToString());
        // The verb's messages must not carry the private key's text into a console or build log.
        Assert.DoesNotContain("PRIVATE KEY", output.ToString());
    }

    public void Dispose() => Directory.Delete(temp, true);
}
