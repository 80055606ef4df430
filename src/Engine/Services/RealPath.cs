namespace KnightLane.Engine.Services;

/// <summary>A path with every link on it replaced by its target, so that "is it inside this folder" can be asked of where it really leads.</summary>
public static class RealPath
{
    /// <summary>Links followed on one path before it counts as a loop.</summary>
    private const int MaxLinks = 40;

    /// <summary>The real form of the full path <paramref name="full"/>; parts that do not exist yet are kept as written. A loop of links is an <see cref="IOException"/>.</summary>
    public static string Of(string full)
    {
        ArgumentNullException.ThrowIfNull(full);
        full = Path.GetFullPath(full);
        string root = Path.GetPathRoot(full) ?? "/";
        var parts = new List<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        string current = root;
        int links = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            string part = parts[i];
            if (part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Join(current, part);
            if (FileNode.Of(next).Kind != FileKind.Link)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
            {
                throw new IOException("too many links");
            }
            string target = new FileInfo(next).LinkTarget ?? throw new IOException($"the link '{part}' cannot be read");
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? root;
                target = target[current.Length..];
            }
            parts.InsertRange(i + 1, target.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        }
        return current;
    }
}
