namespace KnightLane.Engine.Services;

/// <summary>Where the program keeps its files: the persistent data folder (settings, downloads) and the content folder.</summary>
public sealed class AppFolders(string persistentDataPath, string contentPath)
{
    public const string AppName = "KnightLane";

    /// <summary>The current scene's folders (<see cref="SceneServices.Folders"/>); the platform's defaults without a scene.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public static AppFolders Current
    {
        get => Scene.Current?.Services.Folders ?? Default();
        set => SceneServices.OfCurrentScene().Folders = value;
    }

    /// <summary>The platform's persistent data folder and the content folder beside the program.</summary>
    public static AppFolders Default() => new(DefaultPersistentDataPath(), Path.Combine(AppContext.BaseDirectory, "Content"));

    public string PersistentDataPath { get; } = persistentDataPath;

    public string ContentPath { get; } = contentPath;

    /// <summary>The platform's convention: on Linux $XDG_DATA_HOME/KnightLane, else ~/.local/share/KnightLane; elsewhere the local application data folder.</summary>
    public static string DefaultPersistentDataPath()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, AppName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName);
    }
}
