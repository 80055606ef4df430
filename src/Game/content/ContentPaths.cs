/// <summary>
/// The platform name the content is published for and the local places of downloaded content.
/// By default both are <see cref="Tools.DataHelper"/>'s (the one definition of the layout); an update
/// from a chosen platform, and tests, may set others for their scene.
/// </summary>
public static class ContentPaths
{
    /// <summary>Folder of the built-in-style content inside the bundle folder.</summary>
    public const string FilePath = "assets/warresource/";

    /// <summary>The platform name of the addresses and the root manifest ("Android", "IOS", "Windows", "OSX", ...).</summary>
    public static string PlatformName
    {
        get => ContentDelivery.State?.PlatformOverride ?? Tools.DataHelper.PathformName;
        set
        {
            // The name is a folder of the bundle path: one plain part, never a way out of the data folder.
            if (string.IsNullOrEmpty(value) || value.IndexOfAny(['/', '\\', '\0', ':']) >= 0 || value is "." or "..")
            {
                throw new ArgumentException($"refused: the platform name '{value}' is not one plain folder name", nameof(value));
            }
            ContentDelivery.Writable.PlatformOverride = value;
        }
    }

    /// <summary>The platform bundle folder, ending in "/".</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public static string RootPath
    {
        get => ContentDelivery.State?.RootOverride ?? Tools.DataHelper.BundleFolderOf(PlatformName);
        set => ContentDelivery.Writable.RootOverride = value.EndsWith('/') ? value : value + "/";
    }

    /// <summary><see cref="RootPath"/> followed by <see cref="FilePath"/>.</summary>
    public static string DataPath => RootPath + FilePath;
}
