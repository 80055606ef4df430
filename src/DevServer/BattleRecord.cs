using System.Text.Json;

namespace KnightLane.DevServer;

/// <summary>One battle result a client reported: who played, which side won, and the battle's game seconds.</summary>
public sealed record BattleRecord(string Player, string Winner, double Duration)
{
    /// <summary>Longest battle the server accepts, in game seconds.</summary>
    public const double MaxDuration = 24 * 3600;

    /// <summary>The record of a body {"winner": "Knight" or "Enemy", "duration": seconds}; null when the body is not that.</summary>
    public static BattleRecord? TryParse(string player, string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("winner", out var winner) || winner.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("duration", out var duration) || duration.ValueKind != JsonValueKind.Number || !duration.TryGetDouble(out double seconds))
            {
                return null;
            }
            string side = winner.GetString()!;
            if (side is not ("Knight" or "Enemy") || !double.IsFinite(seconds) || seconds < 0 || seconds > MaxDuration)
            {
                return null;
            }
            return new BattleRecord(player, side, seconds);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
