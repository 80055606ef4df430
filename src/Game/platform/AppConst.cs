using XNetWork;

/// <summary>
/// The build's constants. The content-delivery base URLs and the version service address are settings
/// held by <see cref="NetSettings"/>; these read them, so the program's configuration is the one source.
/// </summary>
public static class AppConst
{
    public const int RunMode = 0;
    public const bool HaveShadow = false;
    public const string AssetDir = "StreamingAssets";
    public const string AssetBundles = "AssetBundles";
    public const string Channel = "calyx";
    public const string rootVersionID = "0.0.0.1";

    /// <summary>The content marker; also the last path segment of each content-delivery base URL.</summary>
    public const string CdnPath = "voskar9";

    public static string CdnUrl1 => CdnUrl(1);

    public static string CdnUrl2 => CdnUrl(2);

    public static string CdnUrl3 => CdnUrl(3);

    public static string CdnUrl4 => CdnUrl(4);

    public static string CdnUrl5 => CdnUrl(5);

    public static string CdnUrl6 => CdnUrl(6);

    /// <summary>The version service's base URL, ending in "/version_info/".</summary>
    public static string VersionUrl => NetSettings.VersionServiceUrl.TrimEnd('/') + "/version_info/";

    /// <summary>The content-delivery base URL with the given number (1 to 6); empty when the settings list fewer.</summary>
    public static string CdnUrl(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, 6);
        IReadOnlyList<string> urls = NetSettings.CdnUrls;
        return number <= urls.Count ? urls[number - 1] : string.Empty;
    }
}
