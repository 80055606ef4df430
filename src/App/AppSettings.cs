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
    public string Scene { get; set; } = "battle";

    /// <summary>The platform identity the game reports; empty means the real platform.</summary>
    public string PlatformName { get; set; } = "";

    /// <summary>The persistent data folder; empty means the platform's convention.</summary>
    public string PersistentDataFolder { get; set; } = "";

    /// <summary>The scene loaded before <see cref="Scene"/>: the managers, the version check and the login (skipped when the content has none).</summary>
    public string BootScene { get; set; } = "boot";

    /// <summary>The version service; empty starts the development servers in this process and uses theirs.</summary>
    public string VersionServiceUrl { get; set; } = "";

    /// <summary>The six content-delivery base URLs; empty ones come from the development servers or the version record.</summary>
    public string[] CdnUrls { get; set; } = [];

    /// <summary>The content mode switch: on, the game fetches changed asset bundles before the login.</summary>
    public bool GameMode { get; set; }

    /// <summary>
    /// The public key content lists must be signed with (Base64 SubjectPublicKeyInfo, as "pack --new-key"
    /// prints it, or PEM); empty takes unsigned content. The development servers supply their own.
    /// </summary>
    public string ContentPublicKey { get; set; } = "";

    /// <summary>With the development servers: the content folder they pack and serve as the CDN (relative to the content folder).</summary>
    public string UpdateContent { get; set; } = "warresource2";

    /// <summary>The advertising unit of the interstitial adverts; empty keeps the development default.</summary>
    public string AdUnitId { get; set; } = "";

    /// <summary>
    /// Bounds of the script sandbox: longest string a script builds or gets from native code, memory of the Lua state,
    /// steps of one pattern search, most elements of a collection native code hands over or builds, objects scripts may
    /// create in one frame and at once.
    /// </summary>
    public long ScriptMaxStringLength { get; set; } = new KnightLane.Engine.Scripting.Sandbox.SandboxSettings().MaxStringLength;

    public long ScriptMemoryLimit { get; set; } = new KnightLane.Engine.Scripting.Sandbox.SandboxSettings().MemoryLimit;

    public long ScriptPatternStepBudget { get; set; } = new KnightLane.Engine.Scripting.Sandbox.SandboxSettings().PatternStepBudget;

    public long ScriptMaxArrayLength { get; set; } = new KnightLane.Engine.Scripting.Sandbox.SandboxSettings().MaxArrayLength;

    public int ScriptMaxObjectsPerFrame { get; set; } = new KnightLane.Engine.Scripting.Sandbox.SandboxSettings().MaxObjectsPerFrame;

    public int ScriptMaxObjects { get; set; } = new KnightLane.Engine.Scripting.Sandbox.SandboxSettings().MaxObjects;

    /// <summary>
    /// Further namespaces or types scripts may reach through "Native" (for example "System.IO.File"). Honoured by a
    /// developer (Debug) build only, which is trusted; a release build ignores it and says so.
    /// </summary>
    public string[] ScriptNativeTypes { get; set; } = [];

    /// <summary>Whether the game pauses by itself when the window loses the keyboard focus.</summary>
    public bool PauseOnFocusLoss { get; set; }

    /// <summary>The longest HTTP reply body read (version record, downloads), in bytes.</summary>
    public long HttpBodyLimitBytes { get; set; } = KnightLane.Engine.Services.SceneServices.DefaultHttpBodyLimitBytes;

    /// <summary>How long, in seconds, the login server or the gate may stay silent during the handshake before the loss is reported.</summary>
    public double NetworkTimeoutSeconds { get; set; } = 10;

    /// <summary>Seconds the game connection may carry nothing before its loss is reported; 0 (the default) for no limit.</summary>
    public double NetworkIdleLimitSeconds { get; set; }

    /// <summary>Seconds an HTTP reply (the version record, a download) may go without a byte before it fails and is retried.</summary>
    public double HttpStallSeconds { get; set; } = KnightLane.Engine.Services.SceneServices.DefaultHttpStallSeconds;

    /// <summary>How many times the boot script reconnects after a network error before it offers a "Retry" button.</summary>
    public int ReconnectTries { get; set; } = 8;

    /// <summary>The least level written to the console and the log file: Debug adds per-move and per-message chatter.</summary>
    public Microsoft.Extensions.Logging.LogLevel LogLevel { get; set; } = Microsoft.Extensions.Logging.LogLevel.Information;

    /// <summary>
    /// A file the window writes, for each differently composed frame, where it drew the world's band, the interface's
    /// elements and its own panels (layout checks); empty for none.
    /// </summary>
    public string DrawnLayoutFile { get; set; } = "";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
