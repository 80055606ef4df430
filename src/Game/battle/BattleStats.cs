using KnightLane.Engine;

/// <summary>
/// The battle's ledger, fed by the battle scripts: units spawned and lost per side, kills made, damage dealt,
/// the deployments from the hand, arrows and bolts fired, hits, the waves with each base's life, and the end
/// (winner, reason and game time). The program prints it after a headless battle. Camp 1 is the "Knight" side,
/// camp 2 the "Enemy" side. The scripts reach it on the battle controller's object.
/// </summary>
public sealed class BattleStats : Component
{
    private readonly int[] spawned = new int[3];
    private readonly int[] killed = new int[3];
    private readonly double[] damage = new double[3];
    private readonly int[] deployedCount = new int[3];
    private readonly double[] baseLife = new double[3];
    private readonly List<BattleWave> waves = [];
    private readonly List<BattleDeployment> deployments = [];

    /// <summary>"Knight", "Enemy", or "" while the battle goes on.</summary>
    public string Winner { get; private set; } = "";

    public bool Finished => Winner.Length > 0;

    /// <summary>Why the battle ended ("base fell", "time"), or "" while it goes on.</summary>
    public string EndReason { get; private set; } = "";

    /// <summary>Game seconds when the battle ended (0 while it goes on).</summary>
    public double EndTime { get; private set; }

    /// <summary>Set by the scripts while the battle's result is on its way to the game server and not yet answered.</summary>
    public bool ResultPending { get; set; }

    public int ArrowsFired { get; private set; }

    public int BoltsFired { get; private set; }

    public int Hits { get; private set; }

    /// <summary>Waves in the order they were sent.</summary>
    public IReadOnlyList<BattleWave> Waves => waves;

    /// <summary>Cards played from the hands, in the order they were played.</summary>
    public IReadOnlyList<BattleDeployment> Deployments => deployments;

    public static string SideName(int camp) => camp switch
    {
        1 => "Knight",
        2 => "Enemy",
        _ => throw new ArgumentOutOfRangeException(nameof(camp), camp, "a camp is 1 (Knight) or 2 (Enemy)"),
    };

    public int Spawned(int camp) => spawned[Camp(camp)];

    /// <summary>Units of the camp that died (its losses).</summary>
    public int Killed(int camp) => killed[Camp(camp)];

    /// <summary>Units of the other camp that died: the kills the camp made.</summary>
    public int KillsMade(int camp) => killed[Camp(3 - Camp(camp))];

    /// <summary>Damage the camp's units dealt to enemy units and the enemy base.</summary>
    public double DamageDealt(int camp) => damage[Camp(camp)];

    /// <summary>Cards the camp played.</summary>
    public int Deployed(int camp) => deployedCount[Camp(camp)];

    /// <summary>The camp's base life as the scripts last reported it.</summary>
    public double BaseLife(int camp) => baseLife[Camp(camp)];

    /// <summary>Units of the camp spawned and not yet killed.</summary>
    public int Alive(int camp) => spawned[Camp(camp)] - killed[Camp(camp)];

    public void UnitSpawned(int camp) => spawned[Camp(camp)]++;

    public void UnitKilled(int camp) => killed[Camp(camp)]++;

    public void ArrowFired() => ArrowsFired++;

    public void BoltFired() => BoltsFired++;

    public void Hit() => Hits++;

    /// <summary>Adds <paramref name="amount"/> to the damage the camp dealt.</summary>
    public void Damage(int camp, double amount) => damage[Camp(camp)] += amount;

    /// <summary>Records the camp's base life (the scripts report it when it changes and when a battle starts).</summary>
    public void SetBaseLife(int camp, double life) => baseLife[Camp(camp)] = Math.Round(life, 1);

    /// <summary>Records wave <paramref name="wave"/> leaving the base of <paramref name="camp"/> with <paramref name="sent"/> units.</summary>
    public void WaveSent(int wave, int camp, int sent) => WaveSent(wave, camp, sent, "");

    /// <summary>The same, with the unit types it sent, comma-separated ("Guardian,Servants,Servants").</summary>
    public void WaveSent(int wave, int camp, int sent, string types) =>
        waves.Add(new BattleWave(wave, SideName(camp), Math.Round(Time.Time, 3), sent, Alive(1), Alive(2), killed[1], killed[2])
        {
            Types = Split(types),
            KnightBase = baseLife[1],
            EnemyBase = baseLife[2],
        });

    /// <summary>Records a card of <paramref name="type"/> the camp played at (x, z) for <paramref name="cost"/> energy, sending <paramref name="units"/> units.</summary>
    public void CardPlayed(int camp, string type, double x, double z, int cost, int units)
    {
        deployedCount[Camp(camp)]++;
        deployments.Add(new BattleDeployment(SideName(camp), Math.Round(Time.Time, 3), type, Math.Round(x, 2), Math.Round(z, 2), cost, units));
    }

    /// <summary>Ends the battle with the winner's camp; later calls are ignored (the first base to fall decides).</summary>
    public void EndBattle(int winnerCamp) => EndBattle(winnerCamp, "");

    /// <summary>The same, saying why ("base fell", "time").</summary>
    public void EndBattle(int winnerCamp, string reason)
    {
        if (Finished)
        {
            return;
        }
        Winner = SideName(winnerCamp);
        EndReason = reason ?? "";
        EndTime = Math.Round(Time.Time, 3);
    }

    /// <summary>Starts a new battle ("play again"): every count back to zero.</summary>
    public void ResetBattle()
    {
        Array.Clear(spawned);
        Array.Clear(killed);
        Array.Clear(damage);
        Array.Clear(deployedCount);
        waves.Clear();
        deployments.Clear();
        ArrowsFired = BoltsFired = Hits = 0;
        Winner = "";
        EndReason = "";
        EndTime = 0;
        ResultPending = false;
    }

    private static string[] Split(string types) => string.IsNullOrEmpty(types) ? [] : types.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static int Camp(int camp) => camp is 1 or 2 ? camp : throw new ArgumentOutOfRangeException(nameof(camp), camp, "a camp is 1 (Knight) or 2 (Enemy)");
}
