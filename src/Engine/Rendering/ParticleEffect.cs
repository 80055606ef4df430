using System.Numerics;

namespace KnightLane.Engine.Rendering;

/// <summary>
/// A burst of particles from its object: <see cref="count"/> sparks fly out at <see cref="speed"/> and fade
/// over <see cref="duration"/> seconds of game time (again and again when <see cref="loop"/> is set).
/// The sparks are a function of time alone, so a backend draws them without any state of its own.
/// </summary>
public sealed class ParticleEffect : Component
{
    public bool playOnEnable = true;
    public bool loop;
    public float duration = 1f;
    public int count = 24;
    public float speed = 2f;
    public float size = 0.15f;
    public float gravity = 2f;
    public Color color = new(1f, 0.75f, 0.25f);

    private bool playing;
    private float startTime;
    private RenderSystem? system;

    public bool IsPlaying => playing && (loop || Elapsed < duration);

    /// <summary>Seconds of game time since the last <see cref="Play"/>.</summary>
    public float Elapsed => playing && SceneObject.Scene is { } s ? s.Time.Time - startTime : 0;

    /// <summary>Progress through the current burst, 0 to 1.</summary>
    public float Progress => duration <= 0 ? 1 : loop ? Elapsed % duration / duration : Math.Clamp(Elapsed / duration, 0, 1);

    /// <summary>Starts a burst now (from the beginning when one is running).</summary>
    public void Play()
    {
        playing = true;
        startTime = SceneObject.Scene?.Time.Time ?? 0;
    }

    public void Stop() => playing = false;

    /// <summary>Offset of spark <paramref name="index"/> from the effect's position at the current progress (a fixed spread of directions).</summary>
    public Vector3 SparkOffset(int index)
    {
        float t = Progress * duration;
        // Golden-angle spiral over the upper half sphere: even, fixed directions.
        float k = (index + 0.5f) / Math.Max(1, count);
        float up = 0.2f + (0.8f * (1 - k));
        float around = index * 2.39996323f;
        float flat = MathF.Sqrt(MathF.Max(0, 1 - (up * up)));
        var dir = new Vector3(MathF.Cos(around) * flat, up, MathF.Sin(around) * flat);
        return (dir * speed * t) - new Vector3(0, 0.5f * gravity * t * t, 0);
    }

    protected override void OnEnable()
    {
        system = Scene.GetOrAddSystem<RenderSystem>();
        system.Add(this);
        if (playOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
        playing = false;
    }
}
