/// <summary>
/// Where the file operations that scripts call may go: relative paths inside the bundle folder of the
/// persistent data folder, links resolved, regular files only. Scripts write free-form text files (".txt")
/// there and nothing else: the update's own files (version lists, manifests, signatures, the release
/// record) and the installed bundles stay the update's. Refusals are <see cref="ArgumentException"/>s
/// whose one-line message starts with "refused:".
/// </summary>
public static class ScriptFiles
{
    /// <summary>The real path of a file to read; it may be missing, but it is never a folder, FIFO or device.</summary>
    public static string ForRead(string relative, string paramName) => ConfinedPath.ResolveFile(ContentPaths.RootPath, relative, paramName);

    /// <summary>The real path of a text file a script may write or delete.</summary>
    public static string ForWrite(string relative, string paramName)
    {
        string path = ConfinedPath.ResolveFile(ContentPaths.RootPath, relative, paramName);
        string normal = Path.GetRelativePath(ConfinedPath.RealRoot(ContentPaths.RootPath), path).Replace('\\', '/'); // "./a", "a//b" and links named as what they are
        if (!normal.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"refused: '{relative}' is not a text file (\".txt\"); bundles are written by the update only", paramName);
        }
        if (InstalledContent.IsOwnFile(normal) || InstalledContent.IsListed(normal))
        {
            throw new ArgumentException($"refused: '{relative}' belongs to the content update", paramName);
        }
        return path;
    }
}
