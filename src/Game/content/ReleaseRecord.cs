using System.Globalization;
using KnightLane.Engine.Services;

/// <summary>
/// The highest release of signed content applied so far, kept in "versions.release" of the bundle folder
/// (a file no script operation may write). A signed list of a lower release is refused. Should the record
/// be lost, the signed list installed beside the bundles still carries its release, so losing the record
/// does not let an older release back.
/// </summary>
public static class ReleaseRecord
{
    /// <summary>The release below which signed lists are refused; 0 when nothing signed was applied.</summary>
    public static long Read(string root, string contentKey) => Math.Max(Recorded(root), InstalledContent.SignedListRelease(root, contentKey));

    /// <summary>Records <paramref name="release"/> when it is higher than the one recorded.</summary>
    public static void Raise(string root, long release)
    {
        if (release > Recorded(root))
        {
            AtomicFile.WriteAllText(root + HotUpdateManager.ReleaseFile, release.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static long Recorded(string root)
    {
        string path = root + HotUpdateManager.ReleaseFile;
        return ConfinedPath.IsRegularFile(path)
            && long.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long release) ? release : 0;
    }
}
