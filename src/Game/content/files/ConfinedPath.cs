using KnightLane.Engine.Services;

/// <summary>
/// Resolves a relative path inside a root folder with every link followed, and refuses it when the text
/// could leave the root (absolute, "..", NUL) or a link on the way leads out of it. What is refused is an
/// <see cref="ArgumentException"/> whose one-line message starts with "refused:".
/// </summary>
public static class ConfinedPath
{
    /// <summary>The real path of <paramref name="root"/> + <paramref name="relative"/>, known to lie below the real root.</summary>
    public static string Resolve(string root, string relative, string paramName)
    {
        ArgumentNullException.ThrowIfNull(root);
        ContentRelativePath.Check(relative, paramName);
        string realRoot = RealRoot(root);
        string real;
        try
        {
            real = Real(Path.GetFullPath(Path.Combine(root, relative)));
        }
        catch (IOException e)
        {
            throw Refused($"'{relative}' cannot be resolved ({e.Message})", paramName);
        }
        if (!real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw Refused($"'{relative}' leads out of its folder through a link", paramName);
        }
        return real;
    }

    /// <summary>As <see cref="Resolve"/>, and the entry must be missing or a regular file (no folder, FIFO or device).</summary>
    public static string ResolveFile(string root, string relative, string paramName)
    {
        string real = Resolve(root, relative, paramName);
        var kind = FileNode.Of(real).Kind;
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw Refused($"'{relative}' is not a regular file ({kind.ToString().ToLowerInvariant()})", paramName);
        }
        return real;
    }

    /// <summary>The real path of a root folder, links resolved.</summary>
    public static string RealRoot(string root) => Real(Path.GetFullPath(root)).TrimEnd(Path.DirectorySeparatorChar);

    /// <summary>True when <paramref name="path"/> names a regular file, links not followed.</summary>
    public static bool IsRegularFile(string path) => FileNode.Of(path).Kind == FileKind.Regular;

    private static ArgumentException Refused(string why, string paramName) => new("refused: " + why, paramName);

    private static string Real(string full) => RealPath.Of(full);
}
