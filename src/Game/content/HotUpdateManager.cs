using System.Collections;
using KnightLane.Engine;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Routines;
using KnightLane.Engine.Services;
using KnightLane.Engine.UI;

/// <summary>
/// Brings the downloaded content up to date with the CDN: chooses the fastest of the six CDN bases,
/// fetches the root manifest, compares the remote version list with the local one and downloads,
/// one after the other, every bundle whose version differs. Acts only while the content mode switch
/// <see cref="ContentDelivery.GameMode"/> is on. Also tracks which games' content is complete.
/// </summary>
public class HotUpdateManager : Component
{
    /// <summary>Best probe time before any probe, in milliseconds.</summary>
    public const long NoProbeTime = 999999999;

    public const string VersionsFile = "versions.txt";

    /// <summary>Below the bundle folder: the highest release of signed content applied so far, so an older signed list is refused.</summary>
    public const string ReleaseFile = "versions.release";

    /// <summary>The files a pass writes under their own names; no listed file may be one of them or lie below them.</summary>
    private static IReadOnlyCollection<string> OwnFiles => InstalledContent.OwnFiles;

    public static HotUpdateManager? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<HotUpdateManager>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    private readonly Dictionary<string, string> loadedGame = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> newGame = new(StringComparer.Ordinal);
    private bool hotUpdateFinish;
    private bool pingFailed;
    private List<string>? backupVersionContent;
    private bool unauthenticatedLogged;
    private Task<BundleFetch?>? earlyFetch;

    /// <summary>True once a bundle pass has run through.</summary>
    public bool HotUpdateFinish => hotUpdateFinish;

    /// <summary>True once every CDN probe failed; the manager never sets it back.</summary>
    public bool PingFailed
    {
        get => pingFailed;
        set => pingFailed = value;
    }

    /// <summary>Why the last update stopped early (a bad version list, a file that could not be written); null when none did.</summary>
    public string? UpdateError { get; private set; }

    /// <summary>Files the running update fetches (those whose version changed), once their list is known; 0 before.</summary>
    public int UpdateFilesTotal { get; private set; }

    /// <summary>Files of the running update fetched and saved so far.</summary>
    public int UpdateFilesDone { get; private set; }

    /// <summary>Bytes the running update received so far, the file under way included.</summary>
    public long UpdateBytes { get; private set; }

    /// <summary>The share of the running update done, 0 to 1: whole files and the received share of the one under way; it never goes back.</summary>
    public float UpdateShare { get; private set; }

    /// <summary>Full update: choose a CDN if none is chosen yet, fetch the root manifest, then a bundle pass.</summary>
    public void BeginUpdateAsset(SceneObject? processUI, List<string>? expectAbNameList) =>
        Begin(processUI, expectAbNameList, filters => iupdateRootAsset(processUI, filters));

    /// <summary>A bundle pass against the CDN already chosen.</summary>
    public void UpdateAssetBundle(SceneObject? processUI, List<string>? expectAbNameList) =>
        Begin(processUI, expectAbNameList, filters => iupdateAssetBundle(processUI, filters));

    /// <summary>
    /// The program's entry: an update from the given CDN base for the given platform, without probing.
    /// The progress shows on <paramref name="processUI"/>, or on the scene's "processui_1" or "processui_2"
    /// when none is given. Does nothing while the content mode switch is off.
    /// </summary>
    public void BeginUpdateFrom(string cdnBase, string platformName, SceneObject? processUI = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(cdnBase);
        ArgumentException.ThrowIfNullOrEmpty(platformName);
        if (!ContentDelivery.GameMode)
        {
            return;
        }
        ScriptHosts.Check(cdnBase, nameof(cdnBase));
        ContentPaths.PlatformName = platformName;
        Assets.S3URL = cdnBase.TrimEnd('/');
        processUI ??= Scene.Find("processui_1") ?? Scene.Find("processui_2");
        Begin(processUI, null, filters => RootManifestThenPass(processUI, filters));
    }

    /// <summary>Shows the share still to do on "processui_1" (slid left by its width) or "processui_2" (image fill); other elements are left alone.</summary>
    public void UpdateProcess(SceneObject? processUI, float downLoadCount, float totalDownLoadCount)
    {
        if (processUI is null)
        {
            return;
        }
        float ratio = 1 - (downLoadCount / totalDownLoadCount);
        if (!(ratio > 0))
        {
            ratio = 0;
        }
        if (processUI.Name == "processui_1" && processUI.RectTransform is { } rect)
        {
            rect.AnchoredPosition = new System.Numerics.Vector2(-ratio * rect.SizeDelta.X, 0);
        }
        else if (processUI.Name == "processui_2" && processUI.GetComponent<Image>() is { } image)
        {
            image.FillAmount = ratio;
        }
    }

    /// <summary>True when the content of the game is complete on the device.</summary>
    public bool GameIsLoaded(string gameName) => loadedGame.ContainsKey(gameName);

    /// <summary>The time limit, in whole seconds, of a probe after the best probe so far took <paramref name="minPingTime"/> ms.</summary>
    internal static int ProbeLimit(long minPingTime)
    {
        int m = unchecked((int)minPingTime);
        return m < 3000 ? (m / 1000) + 1 : 4;
    }

    /// <summary>The name of the game a content path belongs to ("/games/NAME/..."), or null.</summary>
    internal static string? GameOf(string filePath)
    {
        if (!filePath.Contains("/games/", StringComparison.Ordinal))
        {
            return null;
        }
        int start = filePath.IndexOf("games", StringComparison.Ordinal) + "games".Length + 1;
        if (start > filePath.Length)
        {
            return "";
        }
        int end = filePath.IndexOf('/', start);
        return end < 0 ? filePath[start..] : filePath[start..end];
    }

    protected override void Awake() => Scene.Services.SetInstance(this);

    private static AssetManager Assets => AssetManager.Instance ?? throw new InvalidOperationException("the hot update needs an AssetManager in the scene");

    private static bool isContainKey(List<string> filters, string text) =>
        filters.Count == 0 || filters.Any(f => text.Contains(f, StringComparison.Ordinal));

    private void Begin(SceneObject? processUI, List<string>? expectAbNameList, Func<List<string>, IEnumerator> routine)
    {
        var filters = expectAbNameList ?? [];
        if (!ContentDelivery.GameMode)
        {
            return;
        }
        UpdateProcess(processUI, 0, 1);
        hotUpdateFinish = false;
        UpdateError = null;
        StartRoutine(routine(filters));
    }

    private IEnumerator iupdateRootAsset(SceneObject? processUI, List<string> expectAbNameList)
    {
        yield return new WaitUntil(() => ContentDelivery.VersionData() is not null);
        var assets = Assets;
        if (assets.S3URL.Length == 0)
        {
            var v = ContentDelivery.VersionData()!;
            List<string> cdnUrlList = [v.cdnUrl, v.cdnUrl2, v.cdnUrl3, v.cdnUrl4, v.cdnUrl5, v.cdnUrl6];
            int selIndex = -1;
            long minPingTime = NoProbeTime;
            for (int index = 0; index < cdnUrlList.Count; index++)
            {
                long startTime = ContentDelivery.ProbeClockMilliseconds();
                string candidate = cdnUrlList[index] ?? "";
                long elapsed = NoProbeTime;
                if (ScriptHosts.Problem(AssetManager.ContentAddress(candidate, ContentPaths.PlatformName)) is { } refused)
                {
                    if (candidate.Length > 0)
                    {
                        Log.Warning("CDN candidate " + (index + 1) + " refused: " + refused); // a failed probe
                    }
                }
                else
                {
                    assets.TestDownLoad(candidate, ContentPaths.PlatformName, ProbeLimit(minPingTime));
                    yield return new WaitUntil(assets.IsDownLoadFinish);
                    if (assets.GetDownLoadContent() != AssetManager.DownloadErrorMarker)
                    {
                        elapsed = ContentDelivery.ProbeClockMilliseconds() - startTime;
                    }
                }
                if (elapsed < minPingTime)
                {
                    minPingTime = elapsed;
                    selIndex = index;
                }
            }
            if (selIndex < 0)
            {
                pingFailed = true;
                yield break;
            }
            assets.S3URL = cdnUrlList[selIndex];
            Log.Info(" S3URL is:" + assets.S3URL);
        }
        yield return RootManifestThenPass(processUI, expectAbNameList);
    }

    /// <summary>
    /// Fetches the root manifest and its companion, then runs a bundle pass. With a content key, the
    /// version list and both root files are fetched and verified first, and nothing is written unless
    /// all three are authentic.
    /// </summary>
    private IEnumerator RootManifestThenPass(SceneObject? processUI, List<string> expectAbNameList)
    {
        var assets = Assets;
        try
        {
            string[] rootFiles = [ContentPaths.PlatformName, ContentPaths.PlatformName + ".manifest"];
            // The lists and root files (and their signatures) are asked for all at once, so they cost one frame
            // between them; a file that fails is fetched again through the slot, with its retries.
            var early = Guarded(() => Prefetch(assets, backupVersionContent is null ? [VersionsFile, .. rootFiles] : rootFiles));
            if (backupVersionContent is null)
            {
                earlyFetch = EarlyBundleFetch.Start(new EarlyBundleFetch.Inputs(early, VersionsFile, rootFiles, ContentDelivery.ContentPublicKey,
                    ReleaseRecord.Read(ContentPaths.RootPath, ContentDelivery.ContentPublicKey), OwnFiles, [.. expectAbNameList], ContentPaths.RootPath,
                    assets.S3URL, assets.DownloadRetry, KnightLane.Engine.Scene.Current?.Services.HttpBodyLimitBytes ?? SceneServices.DefaultHttpBodyLimitBytes));
            }
            SignatureCheck? versions = null;
            if (backupVersionContent is null)
            {
                versions = new SignatureCheck(VersionsFile);
                yield return FetchChecked(versions, early);
                if (versions.Refused)
                {
                    yield break;
                }
            }
            var roots = new List<SignatureCheck>();
            foreach (var file in rootFiles)
            {
                var root = new SignatureCheck(file);
                yield return FetchChecked(root, early);
                if (root.Refused)
                {
                    yield break;
                }
                roots.Add(root);
            }
            foreach (var root in roots)
            {
                assets.RestoreDownload(root.Content);
                Guarded(() => assets.SaveInstalled(root.FileName));
                if (root.Signature is { } signature)
                {
                    Guarded(() => AtomicFile.WriteAllText(ContentPaths.RootPath + root.FileName + ContentSignature.Extension, signature)); // checked again when it is opened
                }
            }
            if (versions is not null)
            {
                Accept(versions);
            }
            UpdateAssetBundle(processUI, expectAbNameList);
        }
        finally
        {
            DropEarlyFetch(); // what the pass did not take over
        }
    }

    /// <summary>Starts the transfers of the named files (and their signatures when content is signed) from the chosen CDN at once.</summary>
    private static Dictionary<string, KnightLane.Engine.Net.HttpGet> Prefetch(AssetManager assets, string[] files)
    {
        var started = new Dictionary<string, KnightLane.Engine.Net.HttpGet>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            foreach (var name in Signed ? (string[])[file, file + ContentSignature.Extension] : [file])
            {
                string url = AssetManager.ContentAddress(assets.S3URL, name);
                ScriptHosts.Check(url, nameof(AssetManager.S3URL));
                started[name] = new KnightLane.Engine.Net.HttpGet(url, name.EndsWith(ContentSignature.Extension, StringComparison.Ordinal) ? SignatureFetchSeconds : 0);
            }
        }
        return started;
    }

    private IEnumerator iupdateAssetBundle(SceneObject? processUI, List<string> expectAbNameList)
    {
        var assets = Assets;
        var curVersions = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        float totalDownLoadCount = 0;
        if (backupVersionContent is null)
        {
            var versions = new SignatureCheck(VersionsFile);
            yield return FetchChecked(versions);
            if (versions.Refused)
            {
                yield break;
            }
            Accept(versions);
        }
        var remote = Guarded(() => VersionList.Parse(backupVersionContent!, "remote " + VersionsFile, OwnFiles));
        foreach (var entry in remote.Entries)
        {
            if (expectAbNameList.Count == 0 || isContainKey(expectAbNameList, entry.Line))
            {
                totalDownLoadCount += 1;
            }
        }
        var backupVersions = remote.Entries.ToDictionary(e => e.Path, e => e.Version, StringComparer.Ordinal);
        var local = Guarded(() => VersionList.Parse(assets.LoadTxtFile("versions"), "local " + VersionsFile, OwnFiles));
        foreach (var entry in local.Entries)
        {
            curVersions[entry.Path] = entry.Version;
            if (backupVersions.TryGetValue(entry.Path, out var remoteVersion))
            {
                if (remoteVersion == entry.Version)
                {
                    AddLoadedGame(entry.Path);
                }
                else
                {
                    AddNewGame(entry.Path);
                }
            }
        }
        foreach (var game in newGame.Keys)
        {
            loadedGame.Remove(game);
        }
        newGame.Clear();
        foreach (var game in loadedGame.Keys.ToList())
        {
            if (backupVersions.Keys.Any(p => p.Contains("/games/" + game, StringComparison.Ordinal) && !curVersions.ContainsKey(p)))
            {
                loadedGame.Remove(game);
            }
        }

        float downLoadCount = 1;
        var entries = remote.Entries.Where(e => expectAbNameList.Count == 0 || isContainKey(expectAbNameList, e.Path)).ToList();
        var wanted = EarlyBundleFetch.Wanted(remote, curVersions, expectAbNameList);
        // The transfers run off the frame loop (started early by a full update when it could); each frame
        // takes the files finished so far, in list order.
        var early = earlyFetch;
        earlyFetch = null;
        BundleFetch? adopted = null;
        try
        {
            if (early is not null && wanted.Count > 0)
            {
                yield return new WaitUntil(() => early.IsCompleted);
                adopted = AdoptedFetch(early, wanted);
            }
        }
        finally
        {
            if (adopted is null && early is not null)
            {
                _ = DisposeWhenDone(early);
            }
        }
        using var fetch = adopted ?? (wanted.Count == 0 ? null : Guarded(() => StartFetch(assets, wanted)));
        // The update bar's figures: files and bytes of this pass, and a share done that never goes back.
        (UpdateFilesTotal, UpdateFilesDone, UpdateBytes, UpdateShare) = (wanted.Count, 0, 0, 0);
        long bytesBefore = 0;
        var sinceWritten = System.Diagnostics.Stopwatch.StartNew();
        bool unwritten = false;
        int next = 0;
        foreach (var entry in entries)
        {
            string filePath = entry.Path;
            if (fetch is not null && next < wanted.Count && ReferenceEquals(wanted[next], entry))
            {
                int index = next++;
                while (!fetch.IsDone(index))
                {
                    if (fetch.Error is { } error)
                    {
                        UpdateError = error;
                        Guarded(() => WriteVersions("versions", curVersions, durable: true)); // what is saved counts next time
                        yield break;
                    }
                    if (unwritten && sinceWritten.ElapsedMilliseconds >= VersionsWriteMilliseconds)
                    {
                        Guarded(() => WriteVersions("versions", curVersions, durable: false));
                        unwritten = false;
                        sinceWritten.Restart();
                    }
                    UpdateProcess(processUI, downLoadCount + fetch.Progress(index), totalDownLoadCount); // the bar moves with the bytes
                    UpdateBytes = bytesBefore + fetch.BytesReceived(index);
                    UpdateShare = Math.Max(UpdateShare, Math.Min(1, (UpdateFilesDone + fetch.Progress(index)) / Math.Max(1, UpdateFilesTotal)));
                    yield return null;
                }
                curVersions[filePath] = entry.Version;
                unwritten = true;
                bytesBefore += fetch.BytesReceived(index);
                UpdateBytes = bytesBefore;
                UpdateFilesDone++;
                UpdateShare = Math.Max(UpdateShare, (float)UpdateFilesDone / Math.Max(1, UpdateFilesTotal));
            }
            downLoadCount += 1;
            UpdateProcess(processUI, downLoadCount, totalDownLoadCount);
            AddLoadedGame(filePath);
        }
        Guarded(() => WriteVersions("versions", curVersions, durable: true));
        UpdateShare = 1;
        dealFinish();
    }

    /// <summary>
    /// With a content key configured: fetches "FILE.sig" and verifies the downloaded file with it before
    /// anything in it is trusted or written. A refusal ends the update with <see cref="UpdateError"/> set
    /// and the content on the device as it was. Without a key, says once that content is not authenticated.
    /// </summary>
    private IEnumerator FetchChecked(SignatureCheck check, Dictionary<string, KnightLane.Engine.Net.HttpGet>? early = null)
    {
        var assets = Assets;
        KnightLane.Engine.Net.HttpGet? got = null;
        if (early?.TryGetValue(check.FileName, out got) == true)
        {
            yield return new WaitUntil(() => got!.IsCompleted);
        }
        if (got is { Error: null, Bytes: { } fetched })
        {
            check.Content = fetched;
        }
        else
        {
            int attempt = 1;
            if (got is not null)
            {
                // The early fetch was the first try: the slot goes on from the second, after the first wait
                // (real time, as the slot's own waits: the frames may run far ahead of it or stand still).
                Log.Warning(check.FileName + " error:" + (got.Error ?? "no body"));
                if (assets.DownloadRetry.GivesUp(1))
                {
                    UpdateError = $"{check.FileName} could not be downloaded after 1 tries ({got.Error})";
                    Log.Error("download failed: " + UpdateError);
                    check.Refused = true;
                    yield break;
                }
                yield return new KnightLane.Engine.Net.WaitForNetworkSeconds(assets.DownloadRetry.Delay(1));
                attempt = 2;
            }
            assets.DownLoadFile(check.FileName, null, attempt);
            yield return new WaitUntil(() => DownloadSettled(assets));
            if (GaveUp(assets))
            {
                check.Refused = true;
                yield break;
            }
            check.Content = assets.DownloadedBytes();
        }
        string keyText = ContentDelivery.ContentPublicKey;
        if (!Signed)
        {
            if (!unauthenticatedLogged)
            {
                unauthenticatedLogged = true;
                Log.Warning("content updates are not authenticated: no content signing key is configured");
            }
            yield break;
        }

        string signature;
        if (early?.TryGetValue(check.FileName + ContentSignature.Extension, out var signatureGet) == true)
        {
            yield return new WaitUntil(() => signatureGet.IsCompleted);
            signature = signatureGet is { Error: null, Bytes: { } text } ? System.Text.Encoding.UTF8.GetString(text) : AssetManager.DownloadErrorMarker;
            if (signatureGet.Error is { } failed)
            {
                Log.Warning(check.FileName + ContentSignature.Extension + " error:" + failed);
            }
        }
        else
        {
            assets.TestDownLoad(assets.S3URL, check.FileName + ContentSignature.Extension, SignatureFetchSeconds);
            yield return new WaitUntil(assets.IsDownLoadFinish);
            signature = assets.GetDownLoadContent();
        }
        try
        {
            using var key = ContentSignature.ImportPublicKey(keyText);
            check.Release = ContentSignature.Verify(key, check.FileName, check.Content,
                signature == AssetManager.DownloadErrorMarker ? null : signature, ReleaseRecord.Read(ContentPaths.RootPath, keyText));
            check.Signature = signature;
        }
        catch (Exception e) when (e is InvalidDataException or System.Security.Cryptography.CryptographicException or FormatException or IOException)
        {
            check.Refused = true;
            UpdateError = "content update refused: " + e.Message;
            Log.Error(UpdateError);
        }
        assets.RestoreDownload(check.Content);
    }

    private static bool Signed => !string.IsNullOrWhiteSpace(ContentDelivery.ContentPublicKey);

    /// <summary>Takes a checked version list as the remote list of this process and records its release.</summary>
    private void Accept(SignatureCheck versions)
    {
        Assets.RestoreDownload(versions.Content);
        backupVersionContent = Assets.GetLineString();
        if (versions.Release is { } release && versions.Signature is { } signature)
        {
            // Kept as signed: installed bundles are checked against it whenever they are read.
            string root = ContentPaths.RootPath;
            Guarded(() =>
            {
                AtomicFile.WriteAllText(root + InstalledContent.SignedListFile + ContentSignature.Extension, signature);
                AtomicFile.WriteAllBytes(root + InstalledContent.SignedListFile, versions.Content);
                ReleaseRecord.Raise(root, release);
            });
        }
    }

    /// <summary>The shortest time between two writes of the local version list during a pass (it is also written at the end).</summary>
    private const int VersionsWriteMilliseconds = 100;

    /// <summary>The early fetch when it is for exactly the files wanted; null otherwise (it is then disposed).</summary>
    private static BundleFetch? AdoptedFetch(Task<BundleFetch?> early, List<VersionEntry> wanted)
    {
#pragma warning disable RS0030 // reviewed: read only once the task has completed, so it never blocks
        var fetch = early.IsCompletedSuccessfully ? early.GetAwaiter().GetResult() : null;
#pragma warning restore RS0030
        if (fetch is not null && fetch.IsFor([.. wanted.Select(e => (e.Path, e.Version))]))
        {
            return fetch;
        }
        fetch?.Dispose();
        return null;
    }

    private static async Task DisposeWhenDone(Task<BundleFetch?> early)
    {
        if (await early.ConfigureAwait(false) is { } fetch)
        {
            fetch.Dispose();
        }
    }

    private void DropEarlyFetch()
    {
        if (earlyFetch is { } early)
        {
            earlyFetch = null;
            _ = DisposeWhenDone(early);
        }
    }

    /// <summary>Starts the transfers of the files a pass needs, from the chosen CDN into the bundle folder.</summary>
    private static BundleFetch StartFetch(AssetManager assets, List<VersionEntry> wanted)
    {
        string baseUrl = assets.S3URL;
        ScriptHosts.Check(AssetManager.ContentAddress(baseUrl, ""), nameof(AssetManager.S3URL));
        long bodyLimit = KnightLane.Engine.Scene.Current?.Services.HttpBodyLimitBytes ?? SceneServices.DefaultHttpBodyLimitBytes;
        return new BundleFetch([.. wanted.Select(e => (e.Path, e.Version))], path => AssetManager.ContentAddress(baseUrl, path), ContentPaths.RootPath, assets.DownloadRetry, bodyLimit);
    }

    /// <summary>How long the fetch of a signature may take; a missing one is refused, not retried.</summary>
    private const int SignatureFetchSeconds = 10;

    /// <summary>One downloaded file waiting for its signature check.</summary>
    private sealed class SignatureCheck(string fileName)
    {
        public string FileName { get; } = fileName;

        public byte[] Content { get; set; } = [];

        public long? Release { get; set; }

        /// <summary>The text of the signature file once it verified.</summary>
        public string? Signature { get; set; }

        public bool Refused { get; set; }
    }

    private void AddNewGame(string filePath)
    {
        if (GameOf(filePath) is { } game)
        {
            newGame.TryAdd(game, game);
        }
    }

    private void AddLoadedGame(string filePath)
    {
        if (GameOf(filePath) is { } game)
        {
            loadedGame.TryAdd(game, game);
        }
    }

    /// <summary>
    /// Rewrites the local list as a whole, atomically: a crash mid-write leaves the previous list. The
    /// list after each bundle is not flushed to disk (a flush per file would double the pass); the
    /// final one of a pass is.
    /// </summary>
    private static void WriteVersions(string fileName, OrderedDictionary<string, string> lineString, bool durable) =>
        AtomicFile.WriteAllBytes(ContentPaths.RootPath + fileName + ".txt", VersionList.Format(lineString), durable);

    private static bool DownloadSettled(AssetManager assets) => assets.IsDownLoadFinish() || assets.DownloadError is not null;

    /// <summary>True when the slot gave up on its file: the update stops with the slot's reason.</summary>
    private bool GaveUp(AssetManager assets)
    {
        if (assets.DownloadError is not { } error)
        {
            return false;
        }

        UpdateError = error;
        return true;
    }

    private void dealFinish()
    {
        Assets.ClearDownLoadFile();
        hotUpdateFinish = true;
    }

    private void Guarded(Action step) => Guarded(() =>
    {
        step();
        return 0;
    });

    /// <summary>Runs a step whose failure stops the update, recording why before the error ends the routine.</summary>
    private T Guarded<T>(Func<T> step)
    {
        try
        {
            return step();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or UnauthorizedAccessException)
        {
            UpdateError = e.Message;
            throw;
        }
    }
}
