using KnightLane.Engine;
using KnightLane.Engine.Audio;
using KnightLane.Engine.Content;
using KnightLane.Engine.Services;
using KnightLane.Engine.Tweens;

/// <summary>
/// Plays the game's music and sounds for the scripts: one looping music channel and one channel per sound name on
/// a lazily made root object, positional action sounds on the actors, volumes kept in the settings store and read
/// once when each kind of channel is made, a clip cache, fades, and a way to drop all audio at once.
/// </summary>
/// <remarks>A fade asked for before its channel exists (the music before any music call, a sound name never used) fades nothing and makes no channel.</remarks>
public class AudioManager : Component
{
    /// <summary>The stored music volume's key.</summary>
    public const string MusicVolumeKey = "musicVolume";

    /// <summary>The stored sound volume's key.</summary>
    public const string SoundVolumeKey = "soundVolume";

    /// <summary>The live component.</summary>
    public static AudioManager? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<AudioManager>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>Clip cache by sound name; a name whose clip was not found is kept as missing.</summary>
    public Dictionary<string, AudioClip?> audioList = new(StringComparer.Ordinal);

    public float soundVolume = 1f;

    public float musicVolume = 1f;

    /// <summary>The top-level object "audioSourceRoot" that carries the channels.</summary>
    public SceneObject? audioSourceRoot;

    public AudioSource? musicSource;

    /// <summary>The name of the music now set on the music channel.</summary>
    public string musicName = "";

    /// <summary>The sound channels, one per sound name.</summary>
    public Dictionary<string, AudioSource>? soundSourceList;

    private readonly Dictionary<AudioSource, Tween> fades = new(ReferenceEqualityComparer.Instance);
    private SettingsStore? settings;

    /// <summary>The persistent settings store for the volumes; the program's store unless one is set here.</summary>
    public SettingsStore? Settings
    {
        get => settings ?? SettingsStore.Current;
        set => settings = value;
    }

    /// <summary>Plays the named music, looping; the music already set goes on without restarting.</summary>
    public void PlayMusic(string soundName, string soundType)
    {
        if (string.IsNullOrEmpty(soundName))
        {
            return;
        }

        var music = MusicChannel();
        if (musicName == soundName)
        {
            FinishFade(music);
            music.Volume = musicVolume;
            return;
        }

        AudioClip? clip = GetClip(soundName, soundType);
        FinishFade(music);
        music.Clip = clip;
        music.Loop = true;
        music.Volume = musicVolume;
        music.Play();
        musicName = soundName;
    }

    /// <summary>Plays the clip once on the sound channel of its name; repeated calls overlap.</summary>
    public void PlaySound(string soundName, string soundType)
    {
        if (string.IsNullOrEmpty(soundName))
        {
            return;
        }

        AudioClip? clip = GetClip(soundName, soundType);
        var channel = GetSoundSource(soundName);
        FinishFade(channel);
        channel.Clip = clip;
        channel.Loop = false;
        channel.Volume = soundVolume;
        channel.MaxDistance = 500f;
        if (clip is not null)
        {
            channel.PlayOneShot(clip);
        }
    }

    /// <summary>Plays the clip once, positionally, on the actor's own audio source (added when it has none).</summary>
    public void PlayActionSound(string soundName, string soundType, SceneObject actor)
    {
        if (string.IsNullOrEmpty(soundName))
        {
            return;
        }

        AudioClip? clip = GetClip(soundName, soundType);
        if (!EngineObject.IsAlive(actor))
        {
            throw new InvalidOperationException("the actor is missing or destroyed");
        }

        var source = actor.GetComponent<AudioSource>();
        if (source is null)
        {
            source = actor.AddComponent<AudioSource>();
            source.Volume = soundVolume;
            source.Priority = 128;
        }

        FinishFade(source);
        source.Clip = clip;
        source.Loop = false;
        source.Volume = soundVolume;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MaxDistance = 50f;
        source.SpatialBlend = 1f;
        if (clip is not null)
        {
            source.PlayOneShot(clip);
        }
    }

    /// <summary>Stops the sound channel of the name (made when missing).</summary>
    public void StopSound(string soundName, string soundType)
    {
        if (string.IsNullOrEmpty(soundName))
        {
            return;
        }

        GetClip(soundName, soundType);
        GetSoundSource(soundName).Stop();
    }

    /// <summary>Whether the window found no audio device, so nothing of the music and sounds is heard.</summary>
    public bool NoAudioDevice => Scene.GetSystem<AudioSystem>()?.NoDeviceFound == true;

    /// <summary>Sets and stores the music volume.</summary>
    public void SetMusicVolume(float value)
    {
        var music = MusicChannel();
        musicVolume = value;
        music.Volume = value;
        Settings?.SetFloat(MusicVolumeKey, value);
    }

    public float GetMusicVolume() => musicVolume;

    /// <summary>Sets and stores the sound volume and gives it to every sound channel; actors' sources take it at their next play.</summary>
    public void SetSoundVolume(float value)
    {
        var channels = SoundChannels();
        soundVolume = value;
        Settings?.SetFloat(SoundVolumeKey, value);
        foreach (var channel in channels.Values)
        {
            channel.Volume = value;
        }
    }

    public float GetSoundVolume() => soundVolume;

    /// <summary>Fades the music channel's volume to the target (0 to 1) over the seconds; the stored volumes stay.</summary>
    public void MusicDOFade(float targetVolume, float durationTime)
    {
        if (EngineObject.IsAlive(musicSource))
        {
            Fade(musicSource!, targetVolume, durationTime);
        }
    }

    /// <summary>The same for the sound channel of the name, when it exists.</summary>
    public void SoundDOFade(string soundName, float targetVolume, float durationTime)
    {
        if (soundSourceList is not null && soundSourceList.TryGetValue(soundName, out var channel) && EngineObject.IsAlive(channel))
        {
            Fade(channel, targetVolume, durationTime);
        }
    }

    /// <summary>The sound channel of the name, made on first use with the sound volume and priority 128.</summary>
    public AudioSource GetSoundSource(string soundName)
    {
        var root = Root();
        var channels = SoundChannels();
        if (!channels.TryGetValue(soundName, out var channel) || !EngineObject.IsAlive(channel))
        {
            channel = root.AddComponent<AudioSource>();
            channel.Volume = soundVolume;
            channel.Priority = 128;
            channels[soundName] = channel;
        }

        return channel;
    }

    /// <summary>The cached clip of the name, looked up in the content once; null when there is none.</summary>
    public AudioClip? GetClip(string soundName, string soundType)
    {
        if (!audioList.TryGetValue(soundName, out var clip))
        {
            clip = AssetManager.Instance is { } assets
                ? assets.LoadAudio(soundName, soundType)
                : ContentStore.Current?.Load<AudioClip>(AssetManager.BuiltInFolder + soundName);
            audioList[soundName] = clip;
        }

        return clip;
    }

    /// <summary>Drops every channel with the root object and every cached clip; the volumes keep their values.</summary>
    public void UnloadAudio()
    {
        foreach (var fade in fades.Values)
        {
            fade.Kill();
        }

        fades.Clear();
        if (EngineObject.IsAlive(audioSourceRoot))
        {
            foreach (var source in audioSourceRoot!.GetComponents<AudioSource>())
            {
                source.Stop(); // silent at once, not at the end of the frame
            }

            audioSourceRoot.Scene?.Destroy(audioSourceRoot);
        }

        audioSourceRoot = null;
        musicSource = null;
        soundSourceList = null;
        musicName = "";
        foreach (string name in audioList.Keys)
        {
            AssetManager.Instance?.DestroyAudio(name);
        }

        audioList.Clear();
    }

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void OnDestroy() => Scene.Services.ClearInstance(this);

    private SceneObject Root()
    {
        if (!EngineObject.IsAlive(audioSourceRoot))
        {
            audioSourceRoot = Scene.CreateObject("audioSourceRoot");
        }

        return audioSourceRoot!;
    }

    private AudioSource MusicChannel()
    {
        var root = Root();
        if (!EngineObject.IsAlive(musicSource))
        {
            if (Settings is { } store && store.HasKey(MusicVolumeKey))
            {
                musicVolume = store.GetFloat(MusicVolumeKey);
            }

            musicSource = root.AddComponent<AudioSource>();
            musicSource.Loop = true;
            musicSource.Volume = musicVolume;
            musicSource.playOnAwake = false;
            musicSource.Priority = 100;
        }

        return musicSource!;
    }

    private Dictionary<string, AudioSource> SoundChannels()
    {
        Root();
        if (soundSourceList is null)
        {
            if (Settings is { } store && store.HasKey(SoundVolumeKey))
            {
                soundVolume = store.GetFloat(SoundVolumeKey);
            }

            soundSourceList = new Dictionary<string, AudioSource>(StringComparer.Ordinal);
        }

        return soundSourceList;
    }

    private void Fade(AudioSource source, float target, float seconds)
    {
        FinishFade(source);
        var fade = source.VolumeTo(Math.Clamp(target, 0f, 1f), seconds);
        fades[source] = fade;
        fade.OnComplete(() => fades.Remove(source));
    }

    /// <summary>Jumps a fade running on the source to its end.</summary>
    private void FinishFade(AudioSource source)
    {
        if (fades.Remove(source, out var fade))
        {
            fade.Complete();
        }
    }
}
