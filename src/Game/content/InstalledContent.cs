using System.Collections.Concurrent;
using System.Text;
using KnightLane.Engine.Content;
using KnightLane.Engine.Logging;
using Microsoft.Extensions.Logging;
using KnightLane.Engine.Services;

/// <summary>
/// Installed content is checked against the version list it was installed from each time it is read:
/// with a content key, the signed remote list kept beside the bundles (its signature verified again);
/// without one, the local version list. A file that is not listed, or whose bytes do not hash to its
/// listed digest, is refused with one log line and dropped from the local list, so the next update
/// fetches it again. The root manifest and its companion are checked with their own signatures.
/// </summary>
public static class InstalledContent
{
    /// <summary>The accepted remote version list, as it was signed, beside the bundles.</summary>
    public const string SignedListFile = "versions.signed";

    /// <summary>The name the signed list was published and signed under.</summary>
    private const string PublishedListName = "versions.txt";

    private static readonly ConcurrentDictionary<string, (string Stamp, Trust Trust)> Lists = new(StringComparer.Ordinal);

    /// <summary>The files of the bundle folder that the update writes for itself: never bundles, never script-writable.</summary>
    public static IReadOnlyCollection<string> OwnFiles
    {
        get
        {
            string platform = ContentPaths.PlatformName;
            return [PublishedListName, HotUpdateManager.ReleaseFile, SignedListFile, platform, platform + ".manifest"];
        }
    }

    /// <summary>True when the relative path is one of <see cref="OwnFiles"/> or a signature.</summary>
    public static bool IsOwnFile(string relative) =>
        OwnFiles.Contains(relative, StringComparer.OrdinalIgnoreCase) || relative.EndsWith(ContentSignature.Extension, StringComparison.OrdinalIgnoreCase)
        || (Path.GetFileName(relative).StartsWith('.') && relative.EndsWith(".tmp", StringComparison.Ordinal)); // left by a write cut off

    /// <summary>True when a version list the content was installed from names the relative path.</summary>
    public static bool IsListed(string relative)
    {
        var place = Place.Current;
        return TrustOf(place).Versions.Keys.Contains(relative, StringComparer.OrdinalIgnoreCase)
            || LocalVersions(place.Root).Keys.Contains(relative, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Opens an installed bundle file once its bytes are checked; a refusal is an <see cref="AssetBundleException"/>.</summary>
    public static AssetBundle Open(string path)
    {
        byte[] bytes = Read(path);
        Check(path, bytes);
        return AssetBundle.LoadFromMemory(bytes, path);
    }

    /// <summary>As <see cref="Open"/>, reading and checking on a pool thread (against the current scene's folder and key).</summary>
    public static AssetBundleCreateRequest OpenAsync(string path)
    {
        var place = Place.Current;
        return AssetBundle.LoadFromFileAsync(path, (file, bytes) =>
        {
            if (!ConfinedPath.IsRegularFile(file))
            {
                throw new AssetBundleException(file, "refused: not a regular file");
            }
            Check(file, bytes, place);
        });
    }

    /// <summary>For the downloaded-bundle overlay: true when the file may be used; own files are skipped silently, refusals logged.</summary>
    public static bool Accepts(string path, byte[] bytes)
    {
        string root = Place.Current.Root;
        string relative = Path.GetRelativePath(root, Path.GetFullPath(path)).Replace('\\', '/');
        if (IsOwnFile(relative))
        {
            return false;
        }
        try
        {
            Check(path, bytes);
            return true;
        }
        catch (AssetBundleException)
        {
            return false; // logged by the check
        }
    }

    /// <summary>Throws an <see cref="AssetBundleException"/> (logged once) unless the bytes are what the installed list says for the file.</summary>
    public static void Check(string path, byte[] bytes) => Check(path, bytes, Place.Current);

    private static void Check(string path, byte[] bytes, Place place)
    {
        string root = place.Root;
        string full = Path.GetFullPath(path);
        string relative = Path.GetRelativePath(root, full).Replace('\\', '/');
        if (ContentRelativePath.Problem(relative) is not null)
        {
            throw Refuse(path, "it is not below the bundle folder", null);
        }
        if (relative == place.Platform || relative == place.Platform + ".manifest")
        {
            CheckSignedRoot(path, relative, bytes, place);
            return;
        }
        var trust = TrustOf(place);
        if (!trust.Versions.TryGetValue(relative, out var version))
        {
            // Not listed: left from an older release (nothing is deleted), or put there by hand; not an error.
            throw Refuse(path, trust.Problem ?? $"{trust.Source} does not list it", null, LogLevel.Warning);
        }
        if (VersionDigest.IsDigest(version))
        {
            if (!VersionDigest.Accepts(version, bytes))
            {
                throw Refuse(path, $"it was changed after the update (SHA-256 {VersionDigest.Of(bytes)}, {trust.Source} says {version})", (place, relative));
            }
        }
        else if (trust.Signed)
        {
            throw Refuse(path, $"its version in {trust.Source} is no digest, so it cannot be checked", (place, relative));
        }
    }

    /// <summary>The release of the signed list kept beside the bundles when it verifies with the content key; 0 otherwise.</summary>
    internal static long SignedListRelease(string root, string keyText)
    {
        if (string.IsNullOrWhiteSpace(keyText))
        {
            return 0;
        }
        try
        {
            using var key = ContentSignature.ImportPublicKey(keyText);
            return ContentSignature.Verify(key, PublishedListName, File.ReadAllBytes(root + SignedListFile), File.ReadAllText(root + SignedListFile + ContentSignature.Extension), 0);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or FormatException)
        {
            return 0;
        }
    }

    private static byte[] Read(string path)
    {
        if (!ConfinedPath.IsRegularFile(path))
        {
            throw new AssetBundleException(path, File.Exists(path) || Directory.Exists(path) ? "refused: not a regular file" : "the file does not exist");
        }
        return File.ReadAllBytes(path);
    }

    private static AssetBundleException Refuse(string path, string why, (Place Place, string Relative)? forget, LogLevel level = LogLevel.Error)
    {
        string line = $"installed content refused: {path}: {why}; not used";
        if (level == LogLevel.Error)
        {
            Log.Error(line);
        }
        else
        {
            Log.Warning(line);
        }
        if (forget is var (place, relative))
        {
            Forget(place.Root, relative);
        }
        return new AssetBundleException(path, "refused: " + why);
    }

    /// <summary>Drops an entry from the local version list, so the next update pass fetches the file again.</summary>
    private static void Forget(string root, string relative)
    {
        var local = LocalVersions(root);
        if (local.Remove(relative))
        {
            AtomicFile.WriteAllBytes(root + PublishedListName, VersionList.Format(local));
        }
    }

    private static void CheckSignedRoot(string path, string relative, byte[] bytes, Place place)
    {
        if (!place.Signed)
        {
            return;
        }
        try
        {
            using var key = ContentSignature.ImportPublicKey(place.Key);
            string signaturePath = path + ContentSignature.Extension;
            ContentSignature.Verify(key, relative, bytes, File.Exists(signaturePath) ? File.ReadAllText(signaturePath) : null, 0);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or FormatException)
        {
            throw Refuse(path, e.Message, null);
        }
    }

    private static OrderedDictionary<string, string> LocalVersions(string root)
    {
        var versions = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        string path = root + PublishedListName;
        if (!ConfinedPath.IsRegularFile(path))
        {
            return versions;
        }
        try
        {
            foreach (var entry in VersionList.Parse(File.ReadAllLines(path, Encoding.UTF8), "local " + PublishedListName).Entries)
            {
                versions[entry.Path] = entry.Version;
            }
        }
        catch (InvalidDataException e)
        {
            Log.Warning("installed content: " + e.Message);
        }
        return versions;
    }

    /// <summary>The list installed content is checked against, read again only when one of its files changed.</summary>
    private static Trust TrustOf(Place place)
    {
        string root = place.Root;
        string key = place.Key;
        string stamp = string.Join("|", key, Stamp(root + SignedListFile), Stamp(root + SignedListFile + ContentSignature.Extension),
            Stamp(root + PublishedListName), Stamp(root + HotUpdateManager.ReleaseFile));
        if (Lists.TryGetValue(root, out var cached) && cached.Stamp == stamp)
        {
            return cached.Trust;
        }
        var trust = place.Signed ? SignedTrust(root, key) : new Trust(LocalVersions(root), "the local version list", null, Signed: false);
        Lists[root] = (stamp, trust);
        return trust;
    }

    private static Trust SignedTrust(string root, string keyText)
    {
        const string source = "the signed version list";
        try
        {
            string path = root + SignedListFile;
            if (!ConfinedPath.IsRegularFile(path))
            {
                return new Trust(NoVersions(), source, "no signed version list is installed", Signed: true);
            }
            byte[] bytes = File.ReadAllBytes(path);
            using var key = ContentSignature.ImportPublicKey(keyText);
            ContentSignature.Verify(key, PublishedListName, bytes, File.ReadAllText(path + ContentSignature.Extension), ReleaseRecord.Read(root, keyText));
            var lines = Encoding.UTF8.GetString(bytes).Replace("\r", "", StringComparison.Ordinal).Split('\n');
            var versions = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in VersionList.Parse(lines, SignedListFile).Entries)
            {
                versions[entry.Path] = entry.Version;
            }
            return new Trust(versions, source, null, Signed: true);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or FormatException)
        {
            Log.Error("installed content: the signed version list is not usable: " + e.Message);
            return new Trust(NoVersions(), source, "the signed version list is not usable (" + e.Message + ")", Signed: true);
        }
    }

    private static OrderedDictionary<string, string> NoVersions() => new(StringComparer.Ordinal);

    private static string Stamp(string path)
    {
        var node = FileNode.Of(path);
        return $"{node.Kind}:{node.Size}:{node.WriteTimeNs}:{node.ChangeTimeNs}:{node.Inode}";
    }

    /// <summary>The bundle folder (full, ending in a separator), the platform name and the content key a check runs with.</summary>
    private sealed record Place(string Root, string Platform, string Key)
    {
        public bool Signed => !string.IsNullOrWhiteSpace(Key);

        public static Place Current
        {
            get
            {
                string root = Path.GetFullPath(ContentPaths.RootPath);
                return new(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, ContentPaths.PlatformName, ContentDelivery.ContentPublicKey);
            }
        }
    }

    /// <summary>Path to version of the list installed content is checked against, where it came from, and why it is empty when it cannot be used.</summary>
    private sealed record Trust(OrderedDictionary<string, string> Versions, string Source, string? Problem, bool Signed);
}
