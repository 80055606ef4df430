/// <summary>
/// The platform name the content is published for and the local places of downloaded content.
/// By default both are <see cref="Tools.DataHelper"/>'s (the one definition of the layout); an update
/// from a chosen platform, and tests, may set others.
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
        get => platformOverride ?? Tools.DataHelper.PathformName;
        set => platformOverride = value;
    }

    /// <summary>The platform bundle folder, ending in "/".</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public static string RootPath
    {
        get => rootOverride ?? Tools.DataHelper.BundleFolderOf(PlatformName);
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
