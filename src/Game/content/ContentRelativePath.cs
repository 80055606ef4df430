/// <summary>Checks that a relative content path stays inside its folder: not absolute, no ".." part, not empty.</summary>
public static class ContentRelativePath
{
    /// <summary>Null when <paramref name="path"/> is safe, otherwise why not.</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "the path is empty";
        }
        if (path[0] is '/' or '\\' || path.Contains(':') || Path.IsPathRooted(path))
        {
            return $"'{path}' is an absolute path";
        }
        foreach (var part in path.Split('/', '\\'))
        {
            if (part == "..")
            {
                return $"'{path}' has a \"..\" component";
            }
        }
        return null;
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
