/// <summary>
/// How the program asks a battle to start: who plays each side ("player", "passive", "easy", "normal" or
/// "hard"), the seed, and whether the start menu comes first (a battle named on the command line skips it).
/// </summary>
public sealed record BattleLaunch(string Knight, string Enemy, int Seed, bool ShowMenu)
{
    /// <summary>The levels the scripted opponent plays at, weakest first.</summary>
    public static readonly IReadOnlyList<string> Levels = ["easy", "normal", "hard"];

    /// <summary>The settings store key of the level last chosen in the start menu, which the next start menu begins with.</summary>
    public const string StoredLevelKey = "difficulty";

    /// <summary>The player decides the Knight side; the opponent plays at normal.</summary>
    public static BattleLaunch Default { get; } = new("player", "normal", 0, false);

    /// <summary>
    /// Reads a difficulty option: "hard" (the opponent's level; the Knight side is played by
    /// <paramref name="knightDefault"/>) or "KNIGHT:ENEMY" ("passive:hard", "easy:hard").
    /// </summary>
    /// <exception cref="FormatException">A part is not a known level.</exception>
    public static (string Knight, string Enemy) ParseDifficulty(string text, string knightDefault)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[] parts = text.Split(':');
        if (parts.Length > 2)
        {
            throw new FormatException($"'{text}' is not a difficulty: expected LEVEL or KNIGHT:ENEMY, each easy, normal, hard or passive");
        }
        string enemy = Level(parts[^1], text);
        string knight = parts.Length == 2 ? Level(parts[0], text) : knightDefault;
        return (knight, enemy);
    }

    private static string Level(string part, string text)
    {
        string level = part.Trim().ToLowerInvariant();
        return Levels.Contains(level) || level == "passive"
            ? level
            : throw new FormatException($"'{text}' is not a difficulty: expected LEVEL or KNIGHT:ENEMY, each easy, normal, hard or passive");
    }
}
