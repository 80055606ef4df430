using System.Collections;
using System.Text;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Net;
using KnightLane.Engine.Routines;
using KnightLane.Engine.Services;

/// <summary>The download slot: one file at a time from the CDN into memory, then read as text or saved below the bundle folder.</summary>
public partial class AssetManager
{
    /// <summary>What a failed probe leaves in the slot.</summary>
    public const string DownloadErrorMarker = "downloaderror";

    private byte[]? downloadBytes;
    private string s3Url = "";
    private DownloadTransfer? transfer;

    /// <summary>The chosen CDN base address; "" until the hot update chooses one.</summary>
    public string S3URL
    {
        get => s3Url;
        set => s3Url = value ?? "";
    }

    /// <summary>How a failed download is retried before the slot gives up.</summary>
    public RetryBackoff DownloadRetry { get; set; } = new();

    /// <summary>Why the download last started gave up after its retries; null while it runs or once it succeeded.</summary>
    public string? DownloadError { get; private set; }

    /// <summary>The share of the file under way received so far, 0 to 1 (1 once the slot holds it).</summary>
    public float DownloadProgress => downloadBytes is not null ? 1f : transfer?.Get.Progress ?? 0f;

    /// <summary>Bytes of the file under way received so far (all of it once the slot holds it).</summary>
    internal long DownloadBytesReceived => downloadBytes is { } held ? held.Length : transfer?.Get.BytesReceived ?? 0;

    /// <summary>The time limit, in whole seconds, of the probe last started.</summary>
    public int ProbeLimitSeconds { get; private set; }

    /// <summary>The address of a content file below a CDN base.</summary>
    public static string ContentAddress(string baseUrl, string fileName) =>
        baseUrl + "/AssetBundles/" + ContentPaths.PlatformName + "/" + fileName;

    /// <summary>Empties the slot and fetches the file from the chosen CDN, retrying with growing waits; after the last try <see cref="DownloadError"/> says why.</summary>
    public void DownLoadFile(string fileName) => DownLoadFile(fileName, null);

    /// <summary>
    /// As <see cref="DownLoadFile(string)"/>; when <paramref name="expectedVersion"/> is a SHA-256 digest,
    /// bytes that do not hash to it count as a failed transfer and never reach the slot.
    /// </summary>
    public void DownLoadFile(string fileName, string? expectedVersion) => DownLoadFile(fileName, expectedVersion, 1);

    /// <summary>As <see cref="DownLoadFile(string, string?)"/>, counting the tries from <paramref name="attempt"/> (the earlier ones failed elsewhere).</summary>
    internal void DownLoadFile(string fileName, string? expectedVersion, int attempt)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        string url = ContentAddress(S3URL, fileName);
        ScriptHosts.Check(url, nameof(S3URL));
        downloadBytes = null;
        DownloadError = null;
        Begin(new DownloadTransfer(fileName, url, expectedVersion, 0, attempt));
    }

    /// <summary>Empties the slot and fetches the file from <paramref name="s3Url"/> within <paramref name="limitTime"/> seconds; failure leaves "downloaderror" in the slot.</summary>
    public void TestDownLoad(string s3Url, string fileName, int limitTime)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        string url = ContentAddress(s3Url ?? "", fileName);
        ScriptHosts.Check(url, nameof(s3Url));
        downloadBytes = null;
        DownloadError = null;
        ProbeLimitSeconds = Math.Max(1, limitTime);
        Begin(new DownloadTransfer(fileName, url, null, ProbeLimitSeconds));
    }

    /// <summary>True when the slot holds bytes. A transfer that has just completed is taken in here, so the caller need not wait another frame.</summary>
    public bool IsDownLoadFinish()
    {
        if (downloadBytes is null && transfer is { Get.IsCompleted: true } t)
        {
            Complete(t);
        }
        return downloadBytes is not null;
    }

    /// <summary>The slot as UTF-8 text (a byte-order mark is kept).</summary>
    public string GetDownLoadContent() => Encoding.UTF8.GetString(Slot());

    /// <summary>The slot as UTF-8 text with every carriage return removed, split at line feeds; empty pieces stay.</summary>
    public List<string> GetLineString() => [.. Encoding.UTF8.GetString(Slot()).Replace("\r", "", StringComparison.Ordinal).Split('\n')];

    public void ClearDownLoadFile() => downloadBytes = null;

    /// <summary>The slot's bytes as downloaded.</summary>
    internal byte[] DownloadedBytes() => Slot();

    /// <summary>Puts checked bytes back into the slot after another transfer used it (a signature fetch).</summary>
    internal void RestoreDownload(byte[] bytes) => downloadBytes = bytes;

    /// <summary>
    /// Writes the slot to the bundle folder + <paramref name="fileName"/>, creating its folders. Scripts write
    /// text files (".txt") this way; a name that leaves the folder, a file of the content update (its lists,
    /// manifests, signatures, release record, installed bundles) or a name that is not ".txt" is refused.
    /// </summary>
    public void SaveDownLoadFile(string fileName)
    {
        byte[] bytes = Slot();
        // Atomic but not flushed to disk: nothing of the update depends on a script's text file.
        AtomicFile.WriteAllBytes(ScriptFiles.ForWrite(fileName, nameof(fileName)), bytes, durable: false);
    }

    /// <summary>The update's own save of the slot below the bundle folder: any name inside it, links that leave it refused.</summary>
    internal void SaveInstalled(string fileName)
    {
        byte[] bytes = Slot();
        // Atomic but not flushed to disk per file: the local version list, written durably at the end of a
        // pass, is what decides what a later pass fetches again.
        AtomicFile.WriteAllBytes(ConfinedPath.ResolveFile(ContentPaths.RootPath, fileName, nameof(fileName)), bytes, durable: false);
    }

    private byte[] Slot() => downloadBytes ?? throw new InvalidOperationException("the download slot is empty: wait until IsDownLoadFinish() is true");

    private void Begin(DownloadTransfer next)
    {
        transfer = next; // a transfer still under way is superseded and will not fill the slot
        StartRoutine(Await(next));
    }

    private IEnumerator Await(DownloadTransfer t)
    {
        yield return t.Get;
        Complete(t);
    }

    private void Complete(DownloadTransfer t)
    {
        if (t.Handled || !ReferenceEquals(t, transfer))
        {
            return;
        }
        t.Handled = true;
        string? error = t.Get.Error;
        if (error is null && !VersionDigest.Accepts(t.ExpectedVersion, t.Get.Bytes))
        {
            error = $"content does not match its version {t.ExpectedVersion} (SHA-256 {VersionDigest.Of(t.Get.Bytes)}); discarded";
            Log.Warning(t.FileName + " error:" + error);
        }
        else if (error is not null)
        {
            Log.Warning(t.FileName + " error:" + error);
        }
        if (error is null)
        {
            transfer = null;
            downloadBytes = t.Get.Bytes ?? [];
        }
        else if (t.IsProbe)
        {
            transfer = null;
            downloadBytes = Encoding.UTF8.GetBytes(DownloadErrorMarker);
        }
        else if (DownloadRetry.GivesUp(t.Attempt))
        {
            transfer = null;
            DownloadError = $"{t.FileName} could not be downloaded after {t.Attempt} tries ({error})";
            Log.Error("download failed: " + DownloadError);
        }
        else
        {
            StartRoutine(RetryLater(t, DownloadRetry.Delay(t.Attempt)));
        }
    }

    // The wait also keeps a failure that completes at once (an address without a base) from recursing.
    private IEnumerator RetryLater(DownloadTransfer failed, float seconds)
    {
        yield return new WaitForNetworkSeconds(seconds);
        if (ReferenceEquals(transfer, failed))
        {
            Begin(failed.Again());
        }
    }
}
