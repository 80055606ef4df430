namespace KnightLane.App;

/// <summary>
/// The program's configuration: "knightlane.json" beside the program, then environment variables
/// prefixed "KNIGHTLANE_" (sections joined by "__"), then command-line options, each overriding the last.
/// </summary>
public sealed class AppSettings
{
    /// <summary>The content folder (laid out like src/Content); empty means the one beside the program.</summary>
    public string ContentFolder { get; set; } = "";

    /// <summary>The scene played at start, from the content's scenes/ folder.</summary>
    public string Scene { get; set; } = "demo";

    /// <summary>The platform identity the game reports; empty means the real platform.</summary>
    public string PlatformName { get; set; } = "";

    /// <summary>The persistent data folder; empty means the platform's convention.</summary>
    public string PersistentDataFolder { get; set; } = "";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
