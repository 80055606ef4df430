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

    /// <summary>The files a pass writes under their own names; no listed file may lie below them.</summary>
    private static string[] OwnFiles => [VersionsFile, ReleaseFile, ContentPaths.PlatformName, ContentPaths.PlatformName + ".manifest"];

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
                long startTime = ContentDelivery.GameClockMilliseconds();
                assets.TestDownLoad(cdnUrlList[index] ?? "", ContentPaths.PlatformName, ProbeLimit(minPingTime));
                yield return new WaitUntil(assets.IsDownLoadFinish);
                long elapsed = assets.GetDownLoadContent() == AssetManager.DownloadErrorMarker
                    ? NoProbeTime
                    : ContentDelivery.GameClockMilliseconds() - startTime;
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
        SignatureCheck? versions = null;
        if (Signed && backupVersionContent is null)
        {
            versions = new SignatureCheck(VersionsFile);
            yield return FetchChecked(versions);
            if (versions.Refused)
            {
                yield break;
            }
        }
        var roots = new List<SignatureCheck>();
        foreach (var file in (string[])[ContentPaths.PlatformName, ContentPaths.PlatformName + ".manifest"])
        {
            var root = new SignatureCheck(file);
            yield return FetchChecked(root);
            if (root.Refused)
            {
                yield break;
            }
            roots.Add(root);
        }
        foreach (var root in roots)
        {
            assets.RestoreDownload(root.Content);
            Guarded(() => assets.SaveDownLoadFile(root.FileName));
        }
        if (versions is not null)
        {
            Accept(versions);
        }
        UpdateAssetBundle(processUI, expectAbNameList);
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
        (UpdateFilesTotal, UpdateFilesDone, UpdateBytes, UpdateShare) = (0, 0, 0, 0);
        foreach (var entry in remote.Entries)
        {
            bool wanted = expectAbNameList.Count == 0 || isContainKey(expectAbNameList, entry.Path);
            UpdateFilesTotal += wanted && !(curVersions.TryGetValue(entry.Path, out var held) && held == entry.Version) ? 1 : 0;
        }
        long bytesBefore = 0;
        foreach (var entry in remote.Entries)
        {
            string filePath = entry.Path;
            if (expectAbNameList.Count > 0 && !isContainKey(expectAbNameList, filePath))
            {
                continue;
            }
            if (!(curVersions.TryGetValue(filePath, out var have) && have == entry.Version))
            {
                assets.DownLoadFile(filePath, entry.Version);
                float done = downLoadCount;
                yield return new WaitUntil(() =>
                {
                    UpdateProcess(processUI, done + assets.DownloadProgress, totalDownLoadCount); // the bar moves with the bytes
                    UpdateBytes = bytesBefore + assets.DownloadBytesReceived;
                    UpdateShare = Math.Max(UpdateShare, Math.Min(1, (UpdateFilesDone + assets.DownloadProgress) / Math.Max(1, UpdateFilesTotal)));
                    return DownloadSettled(assets);
                });
                if (GaveUp(assets))
                {
                    yield break;
                }
                Guarded(() => assets.SaveDownLoadFile(filePath));
                curVersions[filePath] = entry.Version;
                Guarded(() => WriteVersions("versions", curVersions, durable: false));
                bytesBefore += assets.DownloadBytesReceived;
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
    private IEnumerator FetchChecked(SignatureCheck check)
    {
        var assets = Assets;
        assets.DownLoadFile(check.FileName);
        yield return new WaitUntil(() => DownloadSettled(assets));
        if (GaveUp(assets))
        {
            check.Refused = true;
            yield break;
        }
        check.Content = assets.DownloadedBytes();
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

        assets.TestDownLoad(assets.S3URL, check.FileName + ContentSignature.Extension, SignatureFetchSeconds);
        yield return new WaitUntil(assets.IsDownLoadFinish);
        string signature = assets.GetDownLoadContent();
        try
        {
            using var key = ContentSignature.ImportPublicKey(keyText);
            check.Release = ContentSignature.Verify(key, check.FileName, check.Content,
                signature == AssetManager.DownloadErrorMarker ? null : signature, StoredRelease());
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
        if (versions.Release is { } release && release > StoredRelease())
        {
            Guarded(() => AtomicFile.WriteAllText(ContentPaths.RootPath + ReleaseFile, release.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>The release recorded by the last accepted signed list; 0 when none was.</summary>
    private static long StoredRelease()
    {
        string path = ContentPaths.RootPath + ReleaseFile;
        return File.Exists(path) && long.TryParse(File.ReadAllText(path).Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long release)
            ? release
            : 0;
    }

    /// <summary>How long the fetch of a signature may take; a missing one is refused, not retried.</summary>
    private const int SignatureFetchSeconds = 10;

    /// <summary>One downloaded file waiting for its signature check.</summary>
    private sealed class SignatureCheck(string fileName)
    {
        public string FileName { get; } = fileName;

        public byte[] Content { get; set; } = [];

        public long? Release { get; set; }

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
