using KnightLane.Engine.Content;
using KnightLane.Engine.Logging;

namespace KnightLane.Engine.Audio;

/// <summary>
/// A place sound comes from: its clip (the main voice, started by <see cref="Play"/>), and one-shots
/// that overlap it and each other. Positional by <see cref="spatialBlend"/>: 0 plain, 1 fully placed
/// in the world relative to the listener (the main camera). It sounds only while enabled in an active object.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;

    /// <summary>0 the most important, 256 the least.</summary>
    public int priority = 128;

    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode;

    /// <summary>0 plain (no distance or side), 1 fully positional.</summary>
    public float spatialBlend;

    public bool mute;
    public bool playOnAwake;

    [NonSerialized]
    private readonly List<AudioVoice> oneShots = [];

    [NonSerialized]
    private AudioVoice? main;

    [NonSerialized]
    private AudioSystem? system;

    public AudioClip? Clip { get => clip; set => clip = value; }

    public bool Loop { get => loop; set => loop = value; }

    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 256); }

    public float MaxDistance { get => maxDistance; set => maxDistance = value; }

    public AudioRolloffMode RolloffMode { get => rolloffMode; set => rolloffMode = value; }

    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether the main voice is playing (one-shots not counted).</summary>
    public bool isPlaying => main is { IsPlaying: true };

    public bool IsPlaying => isPlaying;

    /// <summary>Seconds into the main voice's clip; 0 when it is not playing.</summary>
    public float time
    {
        get => main is { IsPlaying: true } v ? v.Time : 0f;
        set
        {
            if (main is { IsPlaying: true } v)
            {
                v.Time = Math.Clamp(value, 0f, v.Clip.Length);
            }
        }
    }

    /// <summary>The main voice while it plays.</summary>
    public AudioVoice? MainVoice => main is { IsPlaying: true } ? main : null;

    /// <summary>One-shots still sounding, oldest first.</summary>
    public IReadOnlyList<AudioVoice> OneShots => oneShots;

    /// <summary>Plays <see cref="clip"/> from its start, restarting it when it plays already.</summary>
    public void Play()
    {
        StopMain();
        if (clip is null || !Ready("Play"))
        {
            return;
        }
        main = new AudioVoice(this, clip, loop, false, 1f);
        system!.StartVoice(main);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once beside whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        if (!Ready("PlayOneShot"))
        {
            return;
        }
        var voice = new AudioVoice(this, oneShotClip, false, true, Math.Clamp(volumeScale, 0f, 1f));
        oneShots.Add(voice);
        system!.StartVoice(voice);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in oneShots.ToArray())
        {
            system?.StopVoice(v);
        }
        oneShots.Clear();
    }

    protected override void OnEnable()
    {
        system = Scene.GetOrAddSystem<AudioSystem>();
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        system = null;
    }

    internal void Ended(AudioVoice voice)
    {
        if (voice.IsOneShot)
        {
            oneShots.Remove(voice);
        }
    }

    private void StopMain()
    {
        if (main is not null)
        {
            system?.StopVoice(main);
            main = null;
        }
    }

    private bool Ready(string operation)
    {
        if (system is not null && IsActiveAndEnabled)
        {
            return true;
        }
        Log.Warning($"{operation} on the audio source of '{Name}': it is disabled or its object is inactive, so nothing plays");
        return false;
    }
}
