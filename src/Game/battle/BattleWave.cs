/// <summary>One wave of the battle as the timeline records it: when it left which base, how many it sent, and how the lane stood.</summary>
public sealed record BattleWave(int Wave, string Side, double Time, int Sent, int KnightAlive, int EnemyAlive, int KnightKilled, int EnemyKilled)
{
    /// <summary>The unit types the wave sent, one entry a unit.</summary>
    public IReadOnlyList<string> Types { get; init; } = [];

    /// <summary>The Knight base's life when the wave left.</summary>
    public double KnightBase { get; init; }

    /// <summary>The Enemy base's life when the wave left.</summary>
    public double EnemyBase { get; init; }
}
