using KnightLane.Engine;

/// <summary>
/// The battle's ledger, fed by the battle scripts: units spawned and killed per side, arrows and bolts fired,
/// hits, the waves, and the end (winner and game time). The program prints it after a headless battle.
/// Camp 1 is the "Knight" side, camp 2 the "Enemy" side. The scripts reach it on the battle controller's object.
/// </summary>
public sealed class BattleStats : Component
{
    private readonly int[] spawned = new int[3];
    private readonly int[] killed = new int[3];
    private readonly List<BattleWave> waves = [];

    /// <summary>"Knight", "Enemy", or "" while the battle goes on.</summary>
    public string Winner { get; private set; } = "";

    public bool Finished => Winner.Length > 0;

    /// <summary>Game seconds when the battle ended (0 while it goes on).</summary>
    public double EndTime { get; private set; }

    /// <summary>Set by the scripts while the battle's result is on its way to the game server and not yet answered.</summary>
    public bool ResultPending { get; set; }

    public int ArrowsFired { get; private set; }

    public int BoltsFired { get; private set; }

    public int Hits { get; private set; }

    /// <summary>Waves in the order they were sent.</summary>
    public IReadOnlyList<BattleWave> Waves => waves;

    public static string SideName(int camp) => camp switch
    {
        1 => "Knight",
        2 => "Enemy",
        _ => throw new ArgumentOutOfRangeException(nameof(camp), camp, "a camp is 1 (Knight) or 2 (Enemy)"),
    };

    public int Spawned(int camp) => spawned[Camp(camp)];

    public int Killed(int camp) => killed[Camp(camp)];

    /// <summary>Units of the camp spawned and not yet killed.</summary>
    public int Alive(int camp) => spawned[Camp(camp)] - killed[Camp(camp)];

    public void UnitSpawned(int camp) => spawned[Camp(camp)]++;

    public void UnitKilled(int camp) => killed[Camp(camp)]++;

    public void ArrowFired() => ArrowsFired++;

    public void BoltFired() => BoltsFired++;

    public void Hit() => Hits++;

    /// <summary>Records wave <paramref name="wave"/> leaving the base of <paramref name="camp"/> with <paramref name="sent"/> units.</summary>
    public void WaveSent(int wave, int camp, int sent) =>
        waves.Add(new BattleWave(wave, SideName(camp), Math.Round(Time.Time, 3), sent, Alive(1), Alive(2), killed[1], killed[2]));

    /// <summary>Ends the battle with the winner's camp; later calls are ignored (the first base to fall decides).</summary>
    public void EndBattle(int winnerCamp)
    {
        if (Finished)
        {
            return;
        }
        Winner = SideName(winnerCamp);
        EndTime = Math.Round(Time.Time, 3);
    }

    /// <summary>Starts a new battle ("play again"): every count back to zero.</summary>
    public void ResetBattle()
    {
        Array.Clear(spawned);
        Array.Clear(killed);
        waves.Clear();
        ArrowsFired = BoltsFired = Hits = 0;
        Winner = "";
        EndTime = 0;
        ResultPending = false;
    }

    private static int Camp(int camp) => camp is 1 or 2 ? camp : throw new ArgumentOutOfRangeException(nameof(camp), camp, "a camp is 1 (Knight) or 2 (Enemy)");
}
