/*
 * Checks AudioManager against Model, a small restatement of its channel and volume rules without
 * sound or time. The test applies the same random calls to both, and after each one Differences
 * compares their visible state. Fades are the one place where the two run apart: the model records
 * a target and takes it over in Settle, so volumes are not compared while a fade is pending. The
 * settings file carries volumes across a simulated restart, as Stored does in the model.
 */
using System.Text;
using KnightLane.Engine;
using KnightLane.Engine.Audio;
using KnightLane.Engine.Content;
using KnightLane.Engine.Services;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>The audio manager's channel and volume rules against a separate model, over generated call sequences on the silent device.</summary>
public sealed class AudioRulesReferenceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kl-audio-model").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Model of the rules: the root, the music channel and the sound channel map made lazily (each kind reading its
    /// stored volume when made), volumes stored when set, plays that finish a fade and set the volume, fades that
    /// reach their clamped target and leave the volume fields alone, and an unload that forgets the channels.
    /// </summary>
    private sealed class Model
    {
        /// <summary>
        /// Volume is the last settled value. While Fade holds a target the real volume is somewhere
        /// on its way there, so Volume is out of date until Settle or a new play clears the fade.
        /// </summary>
        public sealed class Channel
        {
            public float Volume;
            public float? Fade;
        }

        /// <summary>
        /// These are the volume settings as given; channels hold them clamped to 0..1. They start
        /// at 1 and take up a stored value when the first channel of their kind is made.
        /// </summary>
        public float Music = 1, Sound = 1;
        /// <summary>
        /// Stands for the settings file, so neither Unload nor Restart clears it.
        /// </summary>
        public readonly Dictionary<string, float> Stored = [];
        public bool Root;
        public Channel? MusicChannel;
        public string? MusicClip;
        public string MusicName = "";
        public Dictionary<string, Channel>? Channels;
        /// <summary>
        /// Sources on actors belong to the actors' own objects and not to the audio root, so they
        /// outlive both an unload and a restart.
        /// </summary>
        public readonly Dictionary<int, Channel> Actors = [];

        /// <summary>
        /// An empty name returns before a channel is made. Playing the current name again ends a
        /// fade and restores the volume but leaves the clip alone.
        /// </summary>
        public void PlayMusic(string name)
        {
            if (name == "")
            {
                return;
            }

            var music = EnsureMusic();
            music.Fade = null;
            music.Volume = Clamp(Music);
            if (MusicName != name)
            {
                // A missing clip leaves the channel without a clip, yet its name still counts as
                // the current music.
                MusicClip = name == "nothing" ? null : name;
                MusicName = name;
            }
        }

        public void PlaySound(string name)
        {
            if (name != "")
            {
                var channel = SoundChannel(name);
                channel.Fade = null;
                channel.Volume = Clamp(Sound);
            }
        }

        /// <summary>
        /// Stopping a sound that was never played still makes its channel; an existing channel
        /// keeps its volume and fade.
        /// </summary>
        public void StopSound(string name)
        {
            if (name != "")
            {
                SoundChannel(name);
            }
        }

        /// <summary>
        /// Uses Sound as it stands and does not go through EnsureChannels, so the stored volume is
        /// not read here. With 0.6 stored and no sound channel made yet, the actor's source plays
        /// at 1.
        /// </summary>
        public void PlayActionSound(string name, int actor)
        {
            if (name == "")
            {
                return;
            }

            if (!Actors.TryGetValue(actor, out var source))
            {
                Actors[actor] = source = new Channel();
            }

            source.Volume = Clamp(Sound);
        }

        public void SetMusicVolume(float v)
        {
            // The channel must come first, because making it loads the stored value into Music.
            // With 0.3 stored and v at 0.8, Music goes to 0.3 and then 0.8; the other way round,
            // 0.3 would win.
            var music = EnsureMusic();
            Music = v;
            music.Volume = Clamp(v);
            Stored[AudioManager.MusicVolumeKey] = v;
        }

        public void SetSoundVolume(float v)
        {
            // As with the music, the stored value is loaded before the new one replaces it.
            // Sources on actors are not touched and take the new volume at their next play.
            var channels = EnsureChannels();
            Sound = v;
            Stored[AudioManager.SoundVolumeKey] = v;
            foreach (var channel in channels.Values)
            {
                channel.Volume = Clamp(v);
            }
        }

        /// <summary>
        /// Without a music channel the call is dropped and makes none. A second fade replaces the
        /// target of the first, and the Music setting stays as it is.
        /// </summary>
        public void MusicFade(float target)
        {
            if (MusicChannel is { } music)
            {
                music.Fade = Clamp(target);
            }
        }

        public void SoundFade(string name, float target)
        {
            if (Channels is not null && Channels.TryGetValue(name, out var channel))
            {
                channel.Fade = Clamp(target);
            }
        }

        /// <summary>
        /// Music and Sound keep their values, but the next channel of each kind reads its stored
        /// volume again.
        /// </summary>
        public void Unload()
        {
            Root = false;
            MusicChannel = null;
            MusicClip = null;
            Channels = null;
            MusicName = "";
        }

        /// <summary>
        /// A new run of the program starts at volume 1 and returns to the stored volumes once
        /// channels are made.
        /// </summary>
        public void Restart()
        {
            Unload();
            Music = Sound = 1;
        }

        /// <summary>
        /// Ends the pending fades, as if enough time had passed for them all. The appended music
        /// channel may be null, which the pattern below skips.
        /// </summary>
        public void Settle()
        {
            foreach (var channel in (Channels?.Values ?? Enumerable.Empty<Channel>()).Append(MusicChannel))
            {
                if (channel?.Fade is { } target)
                {
                    channel.Volume = target;
                    channel.Fade = null;
                }
            }
        }

        private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);

        private Channel EnsureMusic()
        {
            Root = true;
            if (MusicChannel is null)
            {
                // With nothing stored, the current setting is kept.
                Music = Stored.GetValueOrDefault(AudioManager.MusicVolumeKey, Music);
                MusicChannel = new Channel { Volume = Clamp(Music) };
            }

            return MusicChannel;
        }

        private Dictionary<string, Channel> EnsureChannels()
        {
            Root = true;
            if (Channels is null)
            {
                Sound = Stored.GetValueOrDefault(AudioManager.SoundVolumeKey, Sound);
                Channels = [];
            }

            return Channels;
        }

        /// <summary>
        /// EnsureChannels has to run before Sound is read: with 0.6 stored, it raises or lowers
        /// Sound to 0.6 and the first channel is then made at that volume.
        /// </summary>
        private Channel SoundChannel(string name)
        {
            var channels = EnsureChannels();
            if (!channels.TryGetValue(name, out var channel))
            {
                channels[name] = channel = new Channel { Volume = Clamp(Sound) };
            }

            return channel;
        }
    }

    [Fact]
    public void Channels_and_volumes_match_the_model_over_generated_call_sequences()
    {
        string[] music = ["battle", "menu", "nothing", ""], sounds = ["hit", "coin", "nothing", ""];
        // The fixed seed makes the sequences repeat from one test run to the next, so a reported
        // mismatch can be reproduced. Both loops stop at the first mismatch, which keeps its trace
        // as short as that sequence allows.
        var random = new Random(63);
        var mismatches = new List<string>();
        for (int run = 0; run < 150 && mismatches.Count == 0; run++)
        {
            // A file for each run keeps one run's volumes from leaking into the next.
            string file = Path.Combine(folder, $"settings{run}.json");
            var store = new SettingsStore(file);
            var model = new Model();
            // About half of the runs begin with a stored music volume, given to store and model
            // alike; the same is done for sound below.
            if (random.Next(2) == 0)
            {
                store.SetFloat(AudioManager.MusicVolumeKey, 0.3f);
                model.Stored[AudioManager.MusicVolumeKey] = 0.3f;
            }

            if (random.Next(2) == 0)
            {
                store.SetFloat(AudioManager.SoundVolumeKey, 0.6f);
                model.Stored[AudioManager.SoundVolumeKey] = 0.6f;
            }

            var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
            SceneObject[] actors = [scene.CreateObject("Actor0"), scene.CreateObject("Actor1")];
            var audio = Manager(scene, store);
            var trace = new List<string>();
            for (int op = 0; op < 50 && mismatches.Count == 0; op++)
            {
                // Volumes run from 0 to 1, fade targets from -0.5 to 1.5 so that clamping is
                // exercised, and fades last 0.1 to 0.5 seconds. Every value is drawn whether or
                // not the chosen call uses it, so each step draws the same number of values.
                float v = random.Next(0, 101) / 100f, target = random.Next(-50, 151) / 100f, seconds = random.Next(1, 6) / 10f;
                string m = music[random.Next(music.Length)], s = sounds[random.Next(sounds.Length)];
                int actor = random.Next(actors.Length);
                switch (random.Next(12))
                {
                    case 0: trace.Add($"PlayMusic({m})"); audio.PlayMusic(m, "bgm"); model.PlayMusic(m); break;
                    case 1: trace.Add($"PlaySound({s})"); audio.PlaySound(s, "se"); model.PlaySound(s); break;
                    case 2: trace.Add($"StopSound({s})"); audio.StopSound(s, "se"); model.StopSound(s); break;
                    case 3: trace.Add($"SetMusicVolume({v})"); audio.SetMusicVolume(v); model.SetMusicVolume(v); break;
                    case 4: trace.Add($"SetSoundVolume({v})"); audio.SetSoundVolume(v); model.SetSoundVolume(v); break;
                    case 5: trace.Add($"MusicDOFade({target}, {seconds})"); audio.MusicDOFade(target, seconds); model.MusicFade(target); break;
                    case 6: trace.Add($"SoundDOFade({s}, {target}, {seconds})"); audio.SoundDOFade(s, target, seconds); model.SoundFade(s, target); break;
                    case 7: trace.Add($"PlayActionSound({s}, actor {actor})"); audio.PlayActionSound(s, "se", actors[actor]); model.PlayActionSound(s, actor); break;
                    case 8:
                        trace.Add("UnloadAudio");
                        audio.UnloadAudio();
                        // Unloading empties the clip cache, so the clips are put back; otherwise
                        // later plays would have to look for them in the content.
                        Seed(audio);
                        model.Unload();
                        break;
                    case 9:
                        trace.Add("restart");
                        // The root is an object apart from the manager's own, so it has to be
                        // destroyed separately. The tick then lets the scene deal with both before
                        // a new manager is made.
                        if (EngineObject.IsAlive(audio.audioSourceRoot))
                        {
                            scene.Destroy(audio.audioSourceRoot);
                        }

                        scene.Destroy(audio.SceneObject);
                        scene.Tick(0.01f);
                        store.Flush(); // as the program's exit does
                        store = new SettingsStore(file); // what the next run of the program reads
                        audio = Manager(scene, store);
                        model.Restart();
                        break;
                    // Ten frames make one second, twice the longest fade, so the real fades are
                    // over when Settle ends the model's.
                    case 10: trace.Add("a second"); Frames(scene, 10); model.Settle(); break;
                    // One frame may or may not finish a fade, so the model keeps its target and
                    // the volume stays out of the comparison.
                    default: trace.Add("a frame"); Frames(scene, 1); break;
                }

                string? diff = Differences(model, audio, actors, store);
                if (diff is not null)
                {
                    mismatches.Add($"run {run}, [{string.Join(", ", trace)}]: {diff}");
                }
            }

            store.Dispose(); // written before the folder goes
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
    }

    /// <summary>
    /// Returns null when model and manager agree, and otherwise one text naming all the differences
    /// found, not just the first.
    /// </summary>
    private static string? Differences(Model model, AudioManager audio, SceneObject[] actors, SettingsStore store)
    {
        var diffs = new List<string>();
        void Check<T>(string what, T expected, T actual)
        {
            if (!EqualityComparer<T>.Default.Equals(expected, actual))
            {
                diffs.Add($"{what} model {expected}, manager {actual}");
            }
        }

        void Volume(string what, Model.Channel expected, AudioSource actual)
        {
            // A volume is compared when no fade is pending, with a tolerance that takes up float
            // rounding.
            if (expected.Fade is null && MathF.Abs(expected.Volume - actual.volume) > 1e-6f)
            {
                diffs.Add($"{what} volume model {expected.Volume}, manager {actual.volume}");
            }
        }

        Check("music volume", model.Music, audio.GetMusicVolume());
        Check("sound volume", model.Sound, audio.GetSoundVolume());
        foreach (string key in new[] { AudioManager.MusicVolumeKey, AudioManager.SoundVolumeKey })
        {
            // A key that is absent becomes null on both sides, so a volume that was never stored
            // is told apart from a stored 0.
            Check($"stored {key}", model.Stored.TryGetValue(key, out float stored) ? stored : (float?)null, store.HasKey(key) ? store.GetFloat(key) : null);
        }

        Check("root", model.Root, EngineObject.IsAlive(audio.audioSourceRoot));
        Check("music channel", model.MusicChannel is not null, EngineObject.IsAlive(audio.musicSource));
        Check("music name", model.MusicName, audio.musicName);
        // Channel details are compared when both sides have the channel; a channel present on one
        // side alone was already reported by the check above.
        if (model.MusicChannel is { } music && audio.musicSource is { } musicSource)
        {
            Check("music clip", model.MusicClip, musicSource.clip?.Name);
            Check("music loop and priority", (true, 100), (musicSource.loop, musicSource.priority));
            Check("music on the root", audio.audioSourceRoot, musicSource.SceneObject);
            Volume("music", music, musicSource);
        }

        // The names are sorted because the order in the two dictionaries does not matter. A
        // missing map and an empty one both give "" and count as equal.
        Check("sound channels", string.Join(",", (model.Channels?.Keys ?? Enumerable.Empty<string>()).Order()), string.Join(",", (audio.soundSourceList?.Keys ?? Enumerable.Empty<string>()).Order()));
        if (model.Channels is { } channels && audio.soundSourceList is { } list)
        {
            foreach (var (name, channel) in channels)
            {
                if (list.TryGetValue(name, out var actual))
                {
                    Check($"{name} priority", 128, actual.priority);
                    Check($"{name} on the root", audio.audioSourceRoot, actual.SceneObject);
                    Volume(name, channel, actual);
                }
            }
        }

        for (int i = 0; i < actors.Length; i++)
        {
            var source = actors[i].GetComponent<AudioSource>();
            // The source must exist exactly when an action sound with a non-empty name was played
            // on this actor, whatever unloads or restarts came since.
            Check($"actor {i} source", model.Actors.ContainsKey(i), source is not null);
            if (model.Actors.TryGetValue(i, out var expected) && source is not null)
            {
                Volume($"actor {i}", expected, source);
                Check($"actor {i} positional", (AudioRolloffMode.Linear, 50f, 1f, false), (source.rolloffMode, source.maxDistance, source.spatialBlend, source.loop));
            }
        }

        return diffs.Count == 0 ? null : string.Join("; ", diffs);
    }

    /// <summary>
    /// Used at the start of a run and again after a restart; the scene is passed in because the
    /// restarted manager joins the one its actors live in.
    /// </summary>
    private static AudioManager Manager(Scene scene, SettingsStore store)
    {
        var obj = new SceneObject("AudioManager");
        var audio = new AudioManager { Settings = store };
        obj.AddComponent(audio);
        scene.Attach(obj);
        Seed(audio);
        return audio;
    }

    /// <summary>The clips the content would give; "nothing" is a clip the content lacks.</summary>
    private static void Seed(AudioManager audio)
    {
        foreach (var (name, seconds) in new[] { ("battle", 60f), ("menu", 60f), ("hit", 0.5f), ("coin", 0.5f) })
        {
            audio.audioList[name] = new AudioClip(name, name + ".wav", KnightLane.Tests.Shared.ClipFiles.Wave(seconds));
        }

        // The null entry makes the name known as missing, so plays of it find no clip.
        audio.audioList["nothing"] = null;
    }

    private static void Frames(Scene scene, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The step of 0.1 seconds is what makes ten frames outlast the longest fade in the
            // test; a smaller step would break the model's Settle.
            scene.Tick(0.1f);
        }
    }

}
