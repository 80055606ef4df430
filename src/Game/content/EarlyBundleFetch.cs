using System.Text;
using KnightLane.Engine.Net;

/// <summary>
/// Starts the bundle transfers of a full update as soon as its early fetches (the version list, the root
/// manifest and its companion, and with a content key their signatures) are in and check out, on a pool
/// thread, without waiting for the next frame; the bundle pass takes the fetch over when it wants exactly
/// those files. Anything unexpected (a failed fetch, a list that does not parse or verify) starts nothing:
/// the pass then goes its own way.
/// </summary>
internal static class EarlyBundleFetch
{
    /// <summary>Everything the early start needs, read on the frame loop.</summary>
    public sealed record Inputs(
        IReadOnlyDictionary<string, HttpGet> Early,
        string VersionsFile,
        IReadOnlyList<string> RootFiles,
        string ContentKey,
        long MinimumRelease,
        IReadOnlyCollection<string> OwnFiles,
        IReadOnlyList<string> Filters,
        string Root,
        string BaseUrl,
        RetryBackoff Retry,
        long BodyLimitBytes);

    public static Task<BundleFetch?> Start(Inputs inputs) => Task.Run(() => Run(inputs));

    /// <summary>The files a pass fetches: the remote entries the filters accept whose local version differs, in remote order.</summary>
    public static List<VersionEntry> Wanted(VersionList remote, IReadOnlyDictionary<string, string> local, IReadOnlyList<string> filters) =>
        [.. remote.Entries
            .Where(e => filters.Count == 0 || filters.Any(f => e.Path.Contains(f, StringComparison.Ordinal)))
            .Where(e => !(local.TryGetValue(e.Path, out var have) && have == e.Version))];

    private static async Task<BundleFetch?> Run(Inputs inputs)
    {
        bool signed = !string.IsNullOrWhiteSpace(inputs.ContentKey);
        var contents = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, get) in inputs.Early)
        {
            await get.Completion.ConfigureAwait(false);
            if (get is not { Error: null, Bytes: { } bytes })
            {
                return null;
            }
            contents[name] = bytes;
        }
        try
        {
            if (signed)
            {
                using var key = ContentSignature.ImportPublicKey(inputs.ContentKey);
                foreach (var file in inputs.RootFiles.Append(inputs.VersionsFile))
                {
                    ContentSignature.Verify(key, file, contents[file], Encoding.UTF8.GetString(contents[file + ContentSignature.Extension]), inputs.MinimumRelease);
                }
            }
            var lines = Encoding.UTF8.GetString(contents[inputs.VersionsFile]).Replace("\r", "", StringComparison.Ordinal).Split('\n');
            var remote = VersionList.Parse(lines, "remote " + inputs.VersionsFile, inputs.OwnFiles);
            string localPath = ConfinedPath.ResolveFile(inputs.Root, inputs.VersionsFile, "versions");
            var localLines = ConfinedPath.IsRegularFile(localPath) ? File.ReadAllLines(localPath, Encoding.UTF8) : [];
            var local = VersionList.Parse(localLines, "local " + inputs.VersionsFile, inputs.OwnFiles).Entries.ToDictionary(e => e.Path, e => e.Version, StringComparer.Ordinal);
            var wanted = Wanted(remote, local, inputs.Filters);
            return wanted.Count == 0
                ? null
                : new BundleFetch([.. wanted.Select(e => (e.Path, e.Version))], path => AssetManager.ContentAddress(inputs.BaseUrl, path), inputs.Root, inputs.Retry, inputs.BodyLimitBytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or UnauthorizedAccessException or KeyNotFoundException
            or System.Security.Cryptography.CryptographicException or FormatException)
        {
            return null; // the pass finds the same fault itself and reports it
        }
    }
}
