/*
 * Drives the audio system by ticking a scene by hand, with a silent device that records the voices
 * started and still playing. Setup builds the scene, one source and the device, and Run moves time
 * forward in fixed steps, so the timings are exact and nothing is heard. The last two tests need
 * no scene: they read clip lengths from headers and load clips from a temporary content folder.
 */
using System.Numerics;
using KnightLane.Engine.Audio;
using KnightLane.Engine.Rendering;
using KnightLane.Tests.Shared;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>
    /// The silent device is put in place before the source is created, so the voices a test starts
    /// can be counted in device.Playing and device.Started. There is no camera yet; a test that
    /// needs a listener adds one.
    /// </summary>
    private static (Frame Scene, AudioSource Source, SilentAudioDevice Device) Setup()
    {
        // Frame is an alias for the engine's Scene type, because inside this namespace the plain
        // name Scene would mean the namespace KnightLane.Engine.Tests.Scene.
        var scene = new Frame(new Threading.MainThreadQueue());
        var device = new SilentAudioDevice();
        scene.GetOrAddSystem<AudioSystem>().Device = device;
        var source = scene.CreateObject("speaker").AddComponent<AudioSource>();
        return (scene, source, device);
    }

    /// <summary>
    /// The default step of a quarter second has an exact binary form, so the sums of steps can be
    /// compared without a tolerance.
    /// </summary>
    private static void Run(Frame scene, int frames, float step = 0.25f)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Tick(step);
        }
    }

    /// <summary>
    /// The clip lasts 1 s and each frame 0.25 s: three frames give 0.75, four reach the end and
    /// reset the time to 0, and five frames of a loop give 1.25, which wraps to 0.25.
    /// </summary>
    [Theory]
    [InlineData(false, 3, true, 0.75f)]
    [InlineData(false, 4, false, 0f)] // a one-second clip has run out after a second
    [InlineData(true, 5, true, 0.25f)] // a looping clip starts over
    public void A_played_clip_runs_in_real_time_and_ends_or_loops(bool loop, int frames, bool playing, float time)
    {
        var (scene, source, device) = Setup();
        source.clip = ClipFiles.Clip("tick", 1f);
        source.loop = loop;
        scene.Time.TimeScale = 0; // sound keeps going while the game stands still
        source.Play();
        Assert.True(source.isPlaying);
        Run(scene, frames);
        Assert.Equal((playing, time), (source.isPlaying, source.time));
        Assert.Equal(playing ? 1 : 0, device.Playing.Count);
    }

    /// <summary>
    /// One-shots run on voices of their own next to the main voice, each with its own gain and age.
    /// Three voices are started in all, and Stop ends the main one and the one-shot still running.
    /// </summary>
    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_stop_stops_them_all()
    {
        var (scene, source, device) = Setup();
        source.clip = ClipFiles.Clip("music", 10f);
        source.loop = true;
        source.Play();
        var shot = ClipFiles.Clip("shot", 0.5f);
        source.PlayOneShot(shot);
        Run(scene, 1);
        source.PlayOneShot(shot, 0.5f);
        Assert.Equal(3, device.Playing.Count);
        Assert.Equal(2, source.OneShots.Count);
        // The first shot is now 0.5 s old and ends, while the second is only 0.25 s old; the gain
        // of 0.5 below proves which one is left.
        Run(scene, 1); // the first shot has run its half second
        Assert.Single(source.OneShots);
        Assert.Equal(0.5f, source.OneShots[0].Gain);
        Assert.True(source.isPlaying); // one-shots leave the main voice alone
        source.Stop();
        Assert.Empty(device.Playing);
        Assert.Empty(source.OneShots);
        Assert.False(source.isPlaying);
        Assert.Equal(3, device.Started);
    }

    /// <summary>
    /// The volume is changed while the clip plays and is read from the voice after one tick.
    /// Deactivating the object ends the voice rather than pausing it.
    /// </summary>
    [Fact]
    public void Volume_changes_reach_the_device_and_disabling_the_source_silences_it()
    {
        var (scene, source, device) = Setup();
        source.clip = ClipFiles.Clip("loop", 2f);
        source.loop = true;
        source.Play();
        source.Volume = 0.3f;
        Run(scene, 1);
        Assert.Equal(0.3f, source.MainVoice!.Gain);
        source.SceneObject.SetActive(false);
        Assert.Empty(device.Playing);
        Assert.False(source.isPlaying);
        source.Play(); // refused while inactive
        Assert.Empty(device.Playing);
    }

    /// <summary>
    /// With a minimum of 1 and a maximum of 50, the gain at 25.5 is (50 - 25.5) / (50 - 1) = 0.5.
    /// The blend mixes this with the flat sound: at 60 the positional gain is 0, so a blend of 0.5
    /// gives 0.5, and the pan is halved as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 1f, 0f)] // not positional: full volume, centred
    [InlineData(1f, 25.5f, 0.5f, 1f)] // linear roll-off half way to the maximum, on the listener's right
    [InlineData(1f, 60f, 0f, 1f)] // past the maximum
    [InlineData(0.5f, 60f, 0.5f, 0.5f)] // half positional
    [InlineData(1f, -1f, 1f, -1f)] // within the minimum distance, on the left
    public void Positional_sources_fade_linearly_with_distance_and_pan_to_their_side(float blend, float x, float gain, float pan)
    {
        var (scene, source, _) = Setup();
        scene.CreateObject("cam").AddComponent<Camera>(); // the listener, at the origin facing +z
        source.Transform.Position = new Vector3(x, 0, 0);
        source.spatialBlend = blend;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.minDistance = 1;
        source.maxDistance = 50;
        source.clip = ClipFiles.Clip("step", 5f);
        source.Play();
        // No tick has run yet, so Play itself must have set the gain and pan of the new voice.
        var voice = source.MainVoice!;
        Assert.Equal(gain, voice.Gain, 4);
        Assert.Equal(pan, voice.Pan, 4);
    }

    /// <summary>
    /// The Ogg length is samples over rate, 110250 / 44100 = 2.5 s. Data that is unknown or ends
    /// within its header gives a length of 0 instead of an exception.
    /// </summary>
    [Fact]
    public void Clip_lengths_come_from_wave_and_ogg_headers()
    {
        Assert.Equal(1.5f, AudioClipLength.Read(ClipFiles.Wave(1.5f)), 4);
        Assert.Equal(2.5f, AudioClipLength.Read(ClipFiles.Ogg(110250, 44100)), 4);
        Assert.Equal(0f, AudioClipLength.Read("not a sound"u8));
        Assert.Equal(0f, AudioClipLength.Read(ClipFiles.Wave(1f).AsSpan(0, 30))); // cut short
    }

    [Theory]
    [InlineData("shot.wav", "wav")]
    [InlineData("theme.ogg", "ogg")]
    public void Clips_load_from_the_content_by_name_without_their_extension(string file, string format)
    {
        string root = Directory.CreateTempSubdirectory("kl-audio").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "warresource"));
            // Both formats hold half a second of sound; for Ogg that is 22050 samples at 44100 per
            // second.
            File.WriteAllBytes(Path.Combine(root, "warresource", file), format == "wav" ? ClipFiles.Wave(0.5f) : ClipFiles.Ogg(22050, 44100));
            var clip = new KnightLane.Engine.Content.ContentStore(root).Load<KnightLane.Engine.Content.AudioClip>("warresource/" + Path.GetFileNameWithoutExtension(file));
            Assert.NotNull(clip);
            Assert.Equal((format, 0.5f), (clip.Format, clip.Length));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
