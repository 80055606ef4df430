using KnightLane.Engine;

/// <summary>
/// What the battle scripts ask of the program: who plays each side, the seed (and a new one for the menu), the
/// start menu, game speed and the pause. It sits on the battle controller's object; the program's
/// <see cref="BattleLaunch"/> in the scene's services fills it when the scene loads.
/// </summary>
public sealed class BattleSession : Component
{
    /// <summary>The speeds the game may run at.</summary>
    public static readonly IReadOnlyList<float> Speeds = [1f, 2f, 4f];

    private float speed = 1f;

    /// <summary>Who plays the Knight side: "player", "passive", "easy", "normal" or "hard".</summary>
    public string KnightPlayer { get; set; } = BattleLaunch.Default.Knight;

    /// <summary>Who plays the Enemy side: "passive", "easy", "normal" or "hard".</summary>
    public string EnemyPlayer { get; set; } = BattleLaunch.Default.Enemy;

    /// <summary>The seed the current battle was started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Whether the start menu comes before the first battle.</summary>
    public bool ShowMenu { get; private set; }

    /// <summary>The game speed: 1, 2 or 4 times; game time, storyboards, timers and the scripts all follow it.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = Speeds.Contains(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the game speed is 1, 2 or 4");
            Scene.Services.Clock.Rate = speed;
            if (!IsPaused)
            {
                Scene.Time.TimeScale = speed;
            }
        }
    }

    public bool IsPaused => Scene.GetSystem<GamePause>()?.IsPaused ?? false;

    protected override void Awake()
    {
        var launch = Scene.Services.Find<BattleLaunch>() ?? BattleLaunch.Default;
        KnightPlayer = launch.Knight;
        EnemyPlayer = launch.Enemy;
        ShowMenu = launch.ShowMenu;
        Seed = Scene.Random.CurrentSeed;
    }

    /// <summary>
    /// A fresh seed for a battle nobody named, drawn from the scene's random source: a launch that named no seed
    /// starts that source from the clock, so seeds differ between launches, and a recording of the launch gives
    /// the same seeds again when it is played back.
    /// </summary>
    public int NewSeed() => (int)(Scene.Random.NextUInt() % 1_000_000U);

    /// <summary>Restarts the scene's random source from <paramref name="seed"/> for the next battle.</summary>
    public void Reseed(int seed)
    {
        Scene.Random.Seed(seed);
        Seed = seed;
    }

    /// <summary>Pauses the game (time scale 0, the world clock held) showing <paramref name="reason"/>.</summary>
    public void Pause(string reason) => Scene.GetOrAddSystem<GamePause>().Pause(Scene, reason);

    /// <summary>Ends the pause; the game runs on at its speed.</summary>
    public void Resume()
    {
        Scene.GetOrAddSystem<GamePause>().Resume();
        Scene.Time.TimeScale = speed;
    }

    /// <summary>Ends the program (the window closes after this frame).</summary>
    public void Quit() => Scene.Services.RequestQuit();
}
