namespace KnightLane.Engine;

/// <summary>The clocks of one scene: game time (scaled, stops at time scale 0), real time and frame counts.</summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Seconds of game time since the scene started.</summary>
    public float Time { get; internal set; }

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Seconds of real time since the scene started, whatever the time scale.</summary>
    public float RealTimeSinceStartup { get; internal set; }

    public float FixedTime { get; internal set; }

    /// <summary>Game seconds per fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest game step one frame may advance; longer gaps are cut so fixed steps cannot pile up.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }

    /// <summary>Frames per second the window backend aims at.</summary>
    public int TargetFrameRate { get; set; } = 30;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale cannot be negative");
    }
}
