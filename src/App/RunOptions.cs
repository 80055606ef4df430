namespace KnightLane.App;

/// <summary>
/// How this run goes: with a window or without, how many frames (0: the default for the mode), whether to take a
/// screenshot, the seed of the scene's random source, the game-time limit of a headless battle in seconds, and
/// where to write the battle's JSON summary.
/// </summary>
public sealed record RunOptions(bool Headless, int Frames, string? ScreenshotPath, int Seed = 0, double TimeLimit = RunOptions.DefaultTimeLimit, string? JsonPath = null)
{
    /// <summary>Game seconds after which a headless battle stops undecided.</summary>
    public const double DefaultTimeLimit = 900;

    /// <summary>Frames of a headless run of a scene that is not a battle, when none are asked for.</summary>
    public const int DefaultHeadlessFrames = 300;

    /// <summary>The --difficulty option as given (LEVEL or KNIGHT:ENEMY), or null.</summary>
    public string? Difficulty { get; init; }

    /// <summary>Whether the command line named a battle (seed, difficulty, scene or replay): it starts without the menu.</summary>
    public bool BattleNamed { get; init; }

    /// <summary>Where to write the played battle's seed, settings and input by simulation step, or null.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A recording to play back instead of reading the player's input, or null.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The command line as given, for the start line of the log.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
}
