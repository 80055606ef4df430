/// <summary>
/// Where the file operations that scripts call may go: relative paths inside the persistent data folder
/// (reads) or its bundle folder (the text files of the download slot), links resolved, regular files only.
/// Scripts write free-form text files (".txt") in the bundle folder and nothing else: the update's own files
/// (version lists, manifests, signatures, the release record) and the installed bundles stay the update's,
/// and the logs and keys of the data folder cannot even be read. Refusals are <see cref="ArgumentException"/>s
/// whose one-line message starts with "refused:".
/// </summary>
public static class ScriptFiles
{
    /// <summary>The folder of the program's logs, below the data folder.</summary>
    private const string LogFolder = "logs";

    /// <summary>The real path of a file below the persistent data folder to read (never the logs or a key file); it may be missing.</summary>
    public static string ForDataRead(string relative, string paramName)
    {
        string root = KnightLane.Engine.Services.AppFolders.Current.PersistentDataPath;
        string path = ConfinedPath.ResolveFile(root, relative, paramName);
        string normal = Path.GetRelativePath(ConfinedPath.RealRoot(root), path).Replace('\\', '/');
        if (normal.Split('/')[0].Equals(LogFolder, StringComparison.OrdinalIgnoreCase) || normal.EndsWith(".pem", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"refused: '{relative}' is a log or a key of the program", paramName);
        }
        return path;
    }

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
