namespace KnightLane.Engine.Audio;

/// <summary>No sound: headless runs, tests and machines without an audio device. It keeps the voices it was told to play.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<AudioVoice> playing = [];

    public bool IsAudible => false;

    /// <summary>The voices started and not yet stopped, in start order.</summary>
    public IReadOnlyList<AudioVoice> Playing => playing;

    /// <summary>Voices started since this device was made.</summary>
    public int Started { get; private set; }

    public void Start(AudioVoice voice)
    {
        playing.Add(voice);
        Started++;
    }

    public void Mix(AudioVoice voice, float gain, float pan)
    {
    }

    public void Stop(AudioVoice voice) => playing.Remove(voice);

    /// <summary>Without a length there is nothing to play: such a clip ends at once.</summary>
    public bool IsSounding(AudioVoice voice) => false;

    public void Dispose() => playing.Clear();
}
