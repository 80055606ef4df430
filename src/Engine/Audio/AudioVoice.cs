using KnightLane.Engine.Content;

namespace KnightLane.Engine.Audio;

/// <summary>One clip sounding on a source: its main voice, or one of its one-shots. The device keeps its playback handle here.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, bool loop, bool oneShot, float volumeScale)
    {
        Source = source;
        Clip = clip;
        Loop = loop;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool Loop { get; internal set; }

    public bool IsOneShot { get; }

    /// <summary>Scale of a one-shot's volume on top of the source's volume; 1 for the main voice.</summary>
    public float VolumeScale { get; }

    /// <summary>Seconds played into the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>The gain (0 to 1) and pan (-1 left to 1 right) last given to the device.</summary>
    public float Gain { get; internal set; }

    public float Pan { get; internal set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>The device's playback handle.</summary>
    public object? DeviceHandle { get; set; }
}
