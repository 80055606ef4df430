/// <summary>Checks that a relative content path names a file inside its folder: not absolute, no ".." part, not empty, no NUL, ending in a file name.</summary>
public static class ContentRelativePath
{
    /// <summary>Null when <paramref name="path"/> is safe, otherwise why not.</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "the path is empty";
        }
        if (path.Contains('\0'))
        {
            return $"'{path.Replace("\0", "\\0", StringComparison.Ordinal)}' holds a NUL character";
        }
        if (path[0] is '/' or '\\' || path.Contains(':') || Path.IsPathRooted(path))
        {
            return $"'{path}' is an absolute path";
        }
        var parts = path.Split('/', '\\');
        foreach (var part in parts)
        {
            if (part == "..")
            {
                return $"'{path}' has a \"..\" component";
            }
        }
        return parts[^1] is "" or "." ? $"'{path}' names a folder, not a file" : null;
    }

    /// <summary>Throws an <see cref="ArgumentException"/> naming the path when it could leave its folder.</summary>
    public static void Check(string? path, string paramName)
    {
        if (Problem(path) is { } problem)
        {
            throw new ArgumentException("refused: " + problem, paramName);
        }
    }
}
