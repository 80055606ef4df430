using KnightLane.Engine.Audio;
using KnightLane.Engine.Content;
using KnightLane.Engine.Logging;
using Raylib_cs;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// Plays voices through the window library's own audio device. Each clip is decoded once; each voice
/// plays on an alias of it, so one-shots of the same clip overlap. Gain and pan come from the scene's
/// audio system every frame; a looping voice is started again when its sound has run out.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> decoded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> unreadable = new(ReferenceEqualityComparer.Instance);

    private RaylibAudioDevice()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the audio device; null (after one log line) when the machine has none.</summary>
    public static RaylibAudioDevice? Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("no audio device: the window runs silent");
            return null;
        }
        return new RaylibAudioDevice();
    }

    public void Start(AudioVoice voice)
    {
        if (Decode(voice.Clip) is not { } sound)
        {
            return;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        voice.DeviceHandle = alias;
        Raylib.SetSoundVolume(alias, voice.Gain);
        Raylib.SetSoundPan(alias, RayPan(voice.Pan));
        Raylib.PlaySound(alias);
    }

    public void Mix(AudioVoice voice, float gain, float pan)
    {
        if (voice.DeviceHandle is not Sound alias)
        {
            return;
        }
        Raylib.SetSoundVolume(alias, gain);
        Raylib.SetSoundPan(alias, RayPan(pan));
        if (voice.Loop && !Raylib.IsSoundPlaying(alias))
        {
            Raylib.PlaySound(alias);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.DeviceHandle is Sound alias)
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            voice.DeviceHandle = null;
        }
    }

    public bool IsSounding(AudioVoice voice) => voice.DeviceHandle is Sound alias && Raylib.IsSoundPlaying(alias);

    public void Dispose()
    {
        foreach (var sound in decoded.Values)
        {
            Raylib.UnloadSound(sound);
        }
        decoded.Clear();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>The library's pan is the left channel's share: 1 left, 0.5 centre, 0 right; ours runs from -1 (left) to 1 (right).</summary>
    private static float RayPan(float pan) => Math.Clamp((1f - pan) * 0.5f, 0f, 1f);

    private Sound? Decode(AudioClip clip)
    {
        if (decoded.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        if (unreadable.Contains(clip))
        {
            return null;
        }
        string format = clip.Format;
        if (format is "wav" or "ogg")
        {
            var wave = Raylib.LoadWaveFromMemory("." + format, clip.Bytes);
            if (Raylib.IsWaveValid(wave))
            {
                sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                if (Raylib.IsSoundValid(sound))
                {
                    decoded[clip] = sound;
                    return sound;
                }
            }
        }
        unreadable.Add(clip);
        Log.Warning($"the sound '{clip.Name}' ({clip.Path}) cannot be decoded; it stays silent");
        return null;
    }
}
