using KnightLane.Engine.Logging;
using KnightLane.Engine.Net;
using KnightLane.Engine.Services;

/// <summary>
/// The transfers of a bundle pass, off the frame loop: a few at once on the kept-alive connections of the
/// engine's HTTP client, started in list order. Each file is checked against a digest version and saved
/// below the bundle folder (atomically) before it counts as done; the pass, on the frame loop, takes the
/// finished files in list order. A file already on disk with the listed digest (saved before an interrupted
/// pass could record it) is not fetched again. A failed transfer is retried with growing waits on the real
/// clock; after the last try <see cref="Error"/> says why and the rest stop.
/// </summary>
internal sealed class BundleFetch : IDisposable
{
    /// <summary>Transfers under way at once.</summary>
    public const int Parallel = 4;

    private readonly File[] files;
    private readonly CancellationTokenSource stop = new();
    private string? error;

    /// <param name="files">Relative path and version of each file, in list order.</param>
    /// <param name="address">The address of a relative path.</param>
    /// <param name="root">The bundle folder the files are saved below.</param>
    public BundleFetch(IReadOnlyList<(string Path, string Version)> files, Func<string, string> address, string root, RetryBackoff retry, long bodyLimitBytes)
    {
        this.files = [.. files.Select(f => new File(f.Path, f.Version, address(f.Path)))];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Parallel, CancellationToken = stop.Token };
        _ = Task.Run(async () =>
        {
            try
            {
                await System.Threading.Tasks.Parallel.ForEachAsync(this.files, options, (file, token) => new ValueTask(FetchAsync(file, root, retry, bodyLimitBytes, token))).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // stopped: disposed, or a file gave up
            }
        });
    }

    /// <summary>True when this fetch is for exactly these files, in this order.</summary>
    public bool IsFor(IReadOnlyList<(string Path, string Version)> wanted) =>
        wanted.Count == files.Length && wanted.Select((w, i) => w.Path == files[i].Path && w.Version == files[i].Version).All(same => same);

    /// <summary>Why a file could not be fetched after its tries; null while all is well.</summary>
    public string? Error => Volatile.Read(ref error);

    /// <summary>True once file <paramref name="index"/> is saved.</summary>
    public bool IsDone(int index) => Volatile.Read(ref files[index].Done);

    /// <summary>The share of file <paramref name="index"/> received, 0 to 1.</summary>
    /// <summary>Bytes of file <paramref name="index"/> received so far by its latest try (0 for a file already on disk).</summary>
    public long BytesReceived(int index) => files[index].Get?.BytesReceived ?? 0;

    public float Progress(int index) => files[index].Get is { } get ? get.Progress : IsDone(index) ? 1f : 0f;

    public void Dispose()
    {
        stop.Cancel();
        stop.Dispose();
    }

    private async Task FetchAsync(File file, string root, RetryBackoff retry, long bodyLimitBytes, CancellationToken token)
    {
        try
        {
            string target = ConfinedPath.ResolveFile(root, file.Path, "path");
            if (VersionDigest.IsDigest(file.Version) && ConfinedPath.IsRegularFile(target)
                && VersionDigest.Accepts(file.Version, await System.IO.File.ReadAllBytesAsync(target, token).ConfigureAwait(false)))
            {
                Volatile.Write(ref file.Done, true);
                return;
            }
            for (int attempt = 1; ; attempt++)
            {
                var get = new HttpGet(file.Url, 0, bodyLimitBytes);
                file.Get = get;
                await get.Completion.WaitAsync(token).ConfigureAwait(false);
                string? why = get.Error;
                if (why is null && !VersionDigest.Accepts(file.Version, get.Bytes))
                {
                    why = $"content does not match its version {file.Version} (SHA-256 {VersionDigest.Of(get.Bytes)}); discarded";
                }
                if (why is null)
                {
                    token.ThrowIfCancellationRequested();
                    // Atomic but not flushed to disk per file: the version list, written durably at the end of
                    // a pass, decides what a later pass fetches again.
                    AtomicFile.WriteAllBytes(target, get.Bytes ?? [], durable: false);
                    Volatile.Write(ref file.Done, true);
                    return;
                }
                Log.Warning(file.Path + " error:" + why);
                if (retry.GivesUp(attempt))
                {
                    GiveUp($"{file.Path} could not be downloaded after {attempt} tries ({why})");
                    return;
                }
                await Task.Delay(TimeSpan.FromSeconds(retry.Delay(attempt)), token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            GiveUp($"{file.Path} could not be saved ({e.Message})");
        }
    }

    private void GiveUp(string why)
    {
        if (Interlocked.CompareExchange(ref error, why, null) is null)
        {
            Log.Error("download failed: " + why);
        }
        stop.Cancel();
    }

    /// <summary>One file of the pass and how far it got.</summary>
    private sealed class File(string path, string version, string url)
    {
        public string Path { get; } = path;

        public string Version { get; } = version;

        public string Url { get; } = url;

        public volatile HttpGet? Get;

        public bool Done;
    }
}
