/*
 * Drives a real AudioManager inside a scene and checks its channels, volumes, fades and clip
 * cache. The constructor builds a manager through Manager, which attaches it to the scene and
 * fills its cache; tests then call it and move time on with Frames, at 0.1 seconds a frame.
 * Settings go to a file in a temporary folder, and opening a second store on that file stands for
 * a restart of the program.
 */
using System.Text;
using KnightLane.Engine;
using KnightLane.Engine.Audio;
using KnightLane.Engine.Content;
using KnightLane.Engine.Services;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>The audio manager over the silent device, with clips put in its cache and a settings file of its own.</summary>
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so neither the folder
    /// nor the scene is shared between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kl-audio").FullName;
    private readonly Scene scene = new(new KnightLane.Engine.Threading.MainThreadQueue());

    public AudioManagerTests() => Audio = Manager(new SettingsStore(SettingsFile));

    private AudioManager Audio { get; set; }

    private string SettingsFile => Path.Combine(folder, "settings.json");

    public void Dispose()
    {
        Audio.Settings?.Dispose(); // the settings are written behind: written before the folder goes
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Music_played_twice_starts_once_and_a_fade_in_between_is_cut_short()
    {
        Audio.PlayMusic("battle", "bgm");
        Frames(5);
        var voice = Audio.musicSource!.MainVoice!;
        // Five frames are half a second of a ten-second fade, so the volume must lie strictly
        // between its ends when the music is played again.
        Audio.MusicDOFade(0f, 10f);
        Frames(5);
        Assert.InRange(Audio.musicSource.volume, 0.01f, 0.99f);
        Audio.PlayMusic("battle", "bgm");
        Assert.Equal(1f, Audio.musicSource.volume);
        // Two more seconds pass; a fade that had survived the second PlayMusic would have pulled
        // the volume below 1 by now.
        Frames(20);
        Assert.Same(voice, Audio.musicSource.MainVoice); // not restarted
        Assert.Equal(1f, Audio.musicSource.volume); // the fade is over
        Assert.True(voice.Time > 0.9f);
        Assert.True(Audio.musicSource.loop);
        Assert.Equal(100, Audio.musicSource.priority);
    }

    [Fact]
    public void Another_music_switches_the_clip_and_starts_it_from_the_beginning()
    {
        Audio.PlayMusic("battle", "bgm");
        Frames(10);
        Audio.PlayMusic("menu", "bgm");
        var voice = Audio.musicSource!.MainVoice!;
        Assert.Equal("menu", voice.Clip.Name);
        Assert.Equal(0f, voice.Time);
        Assert.Equal("menu", Audio.musicName);
        // The one voice left shows that the battle music's voice is gone and not merely silent.
        Assert.Single(scene.GetSystem<AudioSystem>()!.Voices);
    }

    [Fact]
    public void Stored_volumes_are_read_once_when_each_kind_of_channel_is_made()
    {
        var store = new SettingsStore(SettingsFile);
        store.SetFloat(AudioManager.MusicVolumeKey, 0.3f);
        store.SetFloat(AudioManager.SoundVolumeKey, 0.6f);
        Audio = Manager(store);
        // The getter gives the default of 1 although 0.3 is stored, because the stored value is
        // read when the music channel is made.
        Assert.Equal(1f, Audio.GetMusicVolume());
        Audio.PlaySound("hit", "se");
        Assert.Equal(1f, Audio.GetMusicVolume()); // the music channel does not exist yet
        Assert.Equal(0.6f, Audio.GetSoundVolume());
        Audio.PlayMusic("battle", "bgm");
        Assert.Equal(0.3f, Audio.GetMusicVolume());
        Assert.Equal(0.3f, Audio.musicSource!.volume);
        // The channel exists by now, so neither this direct write to the store nor the next
        // PlayMusic changes the volume from 0.3.
        store.SetFloat(AudioManager.MusicVolumeKey, 0.9f);
        Audio.PlayMusic("menu", "bgm");
        Assert.Equal(0.3f, Audio.GetMusicVolume());
    }

    [Fact]
    public void Sound_volume_reaches_every_channel_at_once_and_survives_a_restart()
    {
        Audio.PlaySound("hit", "se");
        Audio.PlaySound("coin", "se");
        Audio.SetSoundVolume(0.5f);
        Assert.All(Audio.soundSourceList!.Values, c => Assert.Equal(0.5f, c.volume));
        Audio.SetMusicVolume(0.25f);
        Assert.Equal(0.25f, Audio.musicSource!.volume);

        Audio.Settings!.Flush(); // as the program's exit does
        // The new store sees just what has reached the file, hence the Flush before it. The new
        // manager reports 1 until its first sound makes a channel and reads the stored 0.5.
        var restarted = Manager(new SettingsStore(SettingsFile));
        Assert.Equal(1f, restarted.GetSoundVolume());
        restarted.PlaySound("hit", "se");
        Assert.Equal(0.5f, restarted.GetSoundVolume());
        Assert.Equal(0.5f, restarted.GetSoundSource("hit").volume);
    }

    [Fact]
    public void The_same_sound_twice_overlaps_on_its_one_channel()
    {
        Audio.PlaySound("hit", "se");
        // The clip lasts 0.5 seconds and two frames take 0.2, so the first play is still sounding
        // when the second begins.
        Frames(2);
        Audio.PlaySound("hit", "se");
        var channel = Audio.GetSoundSource("hit");
        Assert.Equal(2, channel.OneShots.Count(v => v.IsPlaying));
        Assert.Single(Audio.soundSourceList!);
        Assert.Equal(500f, channel.maxDistance);
        Assert.Equal(128, channel.priority);
        Audio.StopSound("hit", "se");
        Assert.DoesNotContain(channel.OneShots, v => v.IsPlaying);
    }

    [Fact]
    public void Unload_then_play_builds_a_new_root_and_channel()
    {
        Audio.PlaySound("hit", "se");
        var oldRoot = Audio.audioSourceRoot!;
        var oldChannel = Audio.GetSoundSource("hit");
        Audio.UnloadAudio();
        Assert.Empty(Audio.audioList);
        Assert.Null(Audio.audioSourceRoot);
        Assert.Equal("", Audio.musicName);
        // The scene gets one tick before the old root is checked for being destroyed.
        Frames(1);
        Assert.True(oldRoot.IsDestroyed);

        // Unloading emptied the clip cache, so the clip has to be put back before it can be
        // played.
        Put("hit", 0.5f);
        Audio.PlaySound("hit", "se");
        Assert.NotSame(oldRoot, Audio.audioSourceRoot);
        Assert.NotSame(oldChannel, Audio.GetSoundSource("hit"));
        Assert.Equal("audioSourceRoot", Audio.audioSourceRoot!.Name);
        Assert.Null(Audio.audioSourceRoot.Transform.Parent);
    }

    [Fact]
    public void A_fade_before_its_channel_exists_does_nothing_and_fades_leave_the_stored_volumes_alone()
    {
        Audio.MusicDOFade(0f, 1f);
        Audio.SoundDOFade("hit", 0f, 1f);
        Assert.Null(Audio.audioSourceRoot); // no channel was made for it
        Audio.PlayMusic("battle", "bgm");
        // 1.5 seconds outlast the one-second fade asked for earlier, so a fade that had been kept
        // for later would show in the volume.
        Frames(15);
        Assert.Equal(1f, Audio.musicSource!.volume);

        Audio.SetMusicVolume(0.8f);
        Audio.MusicDOFade(1.5f, 1f); // clamped to 1
        Frames(15);
        Assert.Equal(1f, Audio.musicSource.volume);
        // The fade moves the channel to 0.2, while the volume setting, both in the manager and in
        // the file, must stay at the 0.8 set before.
        Audio.MusicDOFade(0.2f, 1f);
        Frames(15);
        Assert.Equal(0.2f, Audio.musicSource.volume, 1e-5f);
        Assert.Equal(0.8f, Audio.GetMusicVolume());
        Audio.Settings!.Flush();
        Assert.Equal(0.8f, new SettingsStore(SettingsFile).GetFloat(AudioManager.MusicVolumeKey));
    }

    [Fact]
    public void Action_sounds_play_positionally_on_the_actor_and_a_missing_clip_is_remembered_and_plays_nothing()
    {
        var actor = scene.CreateObject("Giant");
        Audio.PlayActionSound("hit", "se", actor);
        var source = actor.GetComponent<AudioSource>()!;
        Assert.Equal(AudioRolloffMode.Linear, source.rolloffMode);
        Assert.Equal(50f, source.maxDistance);
        Assert.Equal(1f, source.spatialBlend);
        Assert.Single(source.OneShots);

        // Manager put a null entry under this name. With it removed, PlaySound has to look the
        // clip up itself, and must record the failure as a null entry.
        Audio.audioList.Remove("nothing");
        Audio.PlaySound("nothing", "se");
        Assert.True(Audio.audioList.ContainsKey("nothing"));
        Assert.Null(Audio.audioList["nothing"]);
        Assert.Empty(Audio.GetSoundSource("nothing").OneShots);
        // An empty name is ignored and must leave no entry in the cache.
        Audio.PlaySound("", "se");
        Assert.False(Audio.audioList.ContainsKey(""));
    }

    /// <summary>
    /// Builds a manager whose cache already holds its clips, so playing them needs no content
    /// files. The 60-second music outlasts the frames any test here runs, while the effects end
    /// after five frames. The null entry marks "nothing" as a clip known to be missing.
    /// </summary>
    private AudioManager Manager(SettingsStore store)
    {
        var obj = new SceneObject("AudioManager");
        var audio = new AudioManager { Settings = store };
        obj.AddComponent(audio);
        scene.Attach(obj);
        foreach (var (name, seconds) in new[] { ("battle", 60f), ("menu", 60f), ("hit", 0.5f), ("coin", 0.5f) })
        {
            audio.audioList[name] = new AudioClip(name, name + ".wav", KnightLane.Tests.Shared.ClipFiles.Wave(seconds));
        }

        audio.audioList["nothing"] = null;
        return audio;
    }

    private void Put(string name, float seconds) => Audio.audioList[name] = new AudioClip(name, name + ".wav", KnightLane.Tests.Shared.ClipFiles.Wave(seconds));

    /// <summary>
    /// Advances the scene by n steps of 0.1 seconds, so ten frames make one second.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Tick(0.1f);
        }
    }

}
