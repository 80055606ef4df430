using KnightLane.Engine.Services;

/// <summary>
/// The platform name the content is published for and the local places of downloaded content:
/// <see cref="RootPath"/> is the platform bundle folder, the persistent data folder followed by
/// "/StreamingAssets/AssetBundles/", the platform name and "/".
/// </summary>
public static class ContentPaths
{
    /// <summary>Folder of the built-in-style content inside the bundle folder.</summary>
    public const string FilePath = "assets/warresource/";

    private static string? platformOverride;
    private static string? rootOverride;

    /// <summary>The platform name of the addresses and the root manifest ("Android", "IOS", "Windows", "OSX", ...).</summary>
    public static string PlatformName
    {
        get => platformOverride ?? PlatformInfo.PlatformName;
        set => platformOverride = value;
    }

    /// <summary>The platform bundle folder, ending in "/".</summary>
    public static string RootPath
    {
        get => rootOverride ?? Path.Combine(AppFolders.Current.PersistentDataPath, "StreamingAssets", "AssetBundles", PlatformName).Replace('\\', '/') + "/";
        set => rootOverride = value.EndsWith('/') ? value : value + "/";
    }

    /// <summary><see cref="RootPath"/> followed by <see cref="FilePath"/>.</summary>
    public static string DataPath => RootPath + FilePath;

    /// <summary>Back to the platform's own name and the persistent data folder.</summary>
    public static void Reset()
    {
        platformOverride = null;
        rootOverride = null;
    }
}
