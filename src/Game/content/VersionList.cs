using System.Text;

/// <summary>
/// A version list: one "path#version" entry per line, in file order. Text after a second "#" is
/// ignored, empty lines are skipped. A line without "#", a path that occurs twice, or a path that
/// could leave the platform folder or lies below a file the update writes itself is an
/// <see cref="InvalidDataException"/> naming the line.
/// </summary>
public sealed class VersionList
{
    private readonly OrderedDictionary<string, VersionEntry> entries = new(StringComparer.Ordinal);

    private VersionList()
    {
    }

    public IEnumerable<VersionEntry> Entries => entries.Values;

    public int Count => entries.Count;

    /// <summary>Parses the lines of a list; <paramref name="listName"/> names the list in errors.</summary>
    /// <param name="ownFiles">Names the update writes as files of its own (the list, the root manifest):
    /// an entry below one would make a folder of that name and block every later update.</param>
    public static VersionList Parse(IEnumerable<string> lines, string listName, IReadOnlyCollection<string>? ownFiles = null)
    {
        var list = new VersionList();
        int number = 0;
        foreach (var line in lines)
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }
            int hash = line.IndexOf('#');
            if (hash < 0)
            {
                throw Bad(listName, number, line, "has no '#'");
            }
            string path = line[..hash];
            int end = line.IndexOf('#', hash + 1);
            string version = end < 0 ? line[(hash + 1)..] : line[(hash + 1)..end];
            if (ContentRelativePath.Problem(path) is { } problem)
            {
                throw Bad(listName, number, line, problem);
            }
            if (ownFiles is not null && FirstFolder(path) is { } folder && ownFiles.Contains(folder))
            {
                throw Bad(listName, number, line, $"'{path}' lies below '{folder}', a file the update writes itself");
            }
            if (ownFiles is not null && (ownFiles.Contains(path) || path.EndsWith(ContentSignature.Extension, StringComparison.OrdinalIgnoreCase)))
            {
                throw Bad(listName, number, line, $"'{path}' is a file the update writes itself");
            }
            if (!list.entries.TryAdd(path, new VersionEntry(path, version, line)))
            {
                throw Bad(listName, number, line, $"the path '{path}' occurs twice");
            }
        }
        return list;
    }

    /// <summary>The text of a local list: each entry "path#version" and a line end, UTF-8 with a byte-order mark.</summary>
    public static byte[] Format(IEnumerable<KeyValuePair<string, string>> entries)
    {
        var text = new StringBuilder();
        foreach (var (path, version) in entries)
        {
            text.Append(path).Append('#').Append(version).Append(Environment.NewLine);
        }
        return [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text.ToString())];
    }

    private static string? FirstFolder(string path)
    {
        int slash = path.IndexOfAny(['/', '\\']);
        return slash < 0 ? null : path[..slash];
    }

    private static InvalidDataException Bad(string listName, int number, string line, string why) =>
        new($"{listName} line {number} \"{line}\": {why}");
}
