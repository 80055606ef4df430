using KnightLane.Engine.Scripting.Surface;

[assembly: ScriptSurface(typeof(GameScriptSurface))]

/// <summary>
/// What scripts may reach of the game library: the operations content scripts call. A public
/// type or member that is not declared here is refused to scripts.
/// </summary>
public sealed class GameScriptSurface : IScriptSurfaceProvider
{
    public void Declare(ScriptSurfaceBuilder surface)
    {
        DeclareBattle(surface);
    }

    // The battle's ledger and its session with the program: cards, deployments, damage, speed, pause, seed.
    private static void DeclareBattle(ScriptSurfaceBuilder surface)
    {
        surface.Type<BattleStats>("The battle's ledger the scripts feed and the program prints.")
            .Member(nameof(BattleStats.Damage), "Adds damage a camp dealt.")
            .Member(nameof(BattleStats.DamageDealt), "Damage a camp dealt so far.")
            .Member(nameof(BattleStats.SetBaseLife), "Records a camp's base life.")
            .Member(nameof(BattleStats.BaseLife), "A camp's base life as last recorded.")
            .Member(nameof(BattleStats.CardPlayed), "Records a card a camp played from its hand.")
            .Member(nameof(BattleStats.Deployed), "Cards a camp played.")
            .Member(nameof(BattleStats.KillsMade), "Units of the other camp that died.")
            .Member(nameof(BattleStats.EndReason), "Why the battle ended.")
            .Member(nameof(BattleStats.WaveSent), "Records a wave leaving a base, with its unit types.")
            .Member(nameof(BattleStats.EndBattle), "Ends the battle with the winner's camp and the reason.");
        surface.Type<BattleSession>("Who plays each side, the seed, the start menu, game speed and the pause.")
            .Member(nameof(BattleSession.KnightPlayer), "Who plays the Knight side.")
            .Writable(nameof(BattleSession.EnemyPlayer), "Who plays the Enemy side (the opponent's level for the next battle).")
            .Member(nameof(BattleSession.Seed), "The seed the current battle started from.")
            .Member(nameof(BattleSession.ShowMenu), "Whether the start menu comes first.")
            .Writable(nameof(BattleSession.Speed), "The game speed: 1, 2 or 4.")
            .Member(nameof(BattleSession.IsPaused), "Whether the game is paused.")
            .Member(nameof(BattleSession.NewSeed), "A fresh seed for a battle nobody named.")
            .Member(nameof(BattleSession.Reseed), "Restarts the random source from a seed.")
            .Member(nameof(BattleSession.Pause), "Pauses the game with a reason shown.")
            .Member(nameof(BattleSession.Resume), "Ends the pause.")
            .Member(nameof(BattleSession.Quit), "Ends the program.");
    }
}
