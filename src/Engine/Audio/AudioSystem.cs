using System.Numerics;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Audio;

/// <summary>
/// The scene's sounding voices: advances them in real time (sound does not stop at time scale 0),
/// ends clips that ran out, loops looping ones, and each frame mixes every voice for the listener (the
/// main camera) and hands gain and pan to the <see cref="Device"/>. Silent until a backend gives it a device.
/// </summary>
public sealed class AudioSystem : ISceneSystem
{
    private readonly List<AudioVoice> voices = [];
    private IAudioDevice device = new SilentAudioDevice();

    /// <summary>Where sound goes; a <see cref="SilentAudioDevice"/> until the window sets its own.</summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var v in voices)
            {
                device.Stop(v);
                value.Start(v);
            }
            device = value;
        }
    }

    /// <summary>Whether the window looked for an audio device and found none, so its sound goes nowhere (headless runs do not look).</summary>
    public bool NoDeviceFound { get; set; }

    /// <summary>Every voice playing, in start order.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>The loudness factor of distance: 1 up to <paramref name="min"/>, 0 from <paramref name="max"/> on.</summary>
    public static float Rolloff(AudioRolloffMode mode, float min, float max, float distance)
    {
        min = MathF.Max(min, 1e-3f);
        if (distance <= min)
        {
            return 1f;
        }
        if (distance >= max)
        {
            return 0f;
        }
        return mode == AudioRolloffMode.Linear ? 1f - (distance - min) / (max - min) : min / distance;
    }

    /// <summary>Gain (0 to 1) and pan (-1 left to 1 right) of <paramref name="voice"/> heard from a listener; spatial blend mixes plain and positional.</summary>
    public static (float Gain, float Pan) MixFor(AudioVoice voice, Transform? listener)
    {
        var source = voice.Source;
        if (source.mute)
        {
            return (0f, 0f);
        }
        float gain = Math.Clamp(source.volume, 0f, 1f) * voice.VolumeScale;
        float blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        if (blend <= 0f || listener is null)
        {
            return (gain, 0f);
        }
        Vector3 offset = source.Transform.Position - listener.Position;
        float distance = offset.Length();
        float fade = Rolloff(source.rolloffMode, source.minDistance, source.maxDistance, distance);
        float side = distance < 1e-6f ? 0f : Vector3.Dot(offset / distance, listener.Right);
        return (gain * (1f - blend + blend * fade), side * blend);
    }

    public void Update(Scene scene)
    {
        if (voices.Count == 0)
        {
            return;
        }
        float dt = scene.Time.UnscaledDeltaTime;
        var listener = Listener(scene);
        for (int i = 0; i < voices.Count;)
        {
            var v = voices[i];
            if (!Advance(v, dt, device))
            {
                StopVoice(v);
                v.Source.Ended(v);
                continue;
            }
            var (gain, pan) = MixFor(v, listener);
            v.Gain = gain;
            v.Pan = pan;
            try
            {
                device.Mix(v, gain, pan);
            }
            catch (Exception e)
            {
                Log.Exception(e, "audio device");
            }
            i++;
        }
    }

    internal void StartVoice(AudioVoice voice)
    {
        var (gain, pan) = MixFor(voice, Listener(voice.Source.Scene));
        voice.Gain = gain;
        voice.Pan = pan;
        voice.IsPlaying = true;
        voices.Add(voice);
        device.Start(voice);
        device.Mix(voice, gain, pan);
    }

    internal void StopVoice(AudioVoice voice)
    {
        if (!voice.IsPlaying)
        {
            return;
        }
        voice.IsPlaying = false;
        voices.Remove(voice);
        device.Stop(voice);
    }

    /// <summary>Moves a voice on; false once a clip that does not loop has run out (for a clip of unknown length: once the device has finished it).</summary>
    private static bool Advance(AudioVoice v, float dt, IAudioDevice device)
    {
        if (!v.IsOneShot)
        {
            v.Loop = v.Source.loop;
        }
        float length = v.Clip.Length;
        v.Time += dt;
        if (length <= 0)
        {
            return v.Loop || device.IsSounding(v);
        }
        if (v.Time < length)
        {
            return true;
        }
        if (v.Loop)
        {
            v.Time %= length;
            return true;
        }
        return false;
    }

    /// <summary>The main camera of this scene: tagged "MainCamera", else the first enabled camera.</summary>
    private static Transform? Listener(Scene scene) => scene.GetSystem<CameraSet>()?.Main?.Transform;
}
