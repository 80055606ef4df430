/// <summary>One wave of the battle as the timeline records it: when it left which base, how many it sent, and how the lane stood.</summary>
public sealed record BattleWave(int Wave, string Side, double Time, int Sent, int KnightAlive, int EnemyAlive, int KnightKilled, int EnemyKilled);
