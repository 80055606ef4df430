namespace KnightLane.Engine.Audio;

/// <summary>
/// Where sound goes: the window's audio device, or a silent one. The scene's <see cref="AudioSystem"/>
/// keeps every voice's state (clip, time, gain, pan) and tells the device when a voice starts, how loud
/// and where it is each frame, and when it stops.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Whether sound is actually heard.</summary>
    bool IsAudible { get; }

    void Start(AudioVoice voice);

    /// <summary>Called every frame for every playing voice with its gain (0 to 1) and pan (-1 left to 1 right).</summary>
    void Mix(AudioVoice voice, float gain, float pan);

    void Stop(AudioVoice voice);

    /// <summary>Whether the voice still sounds; asked only for clips whose length cannot be read from their file.</summary>
    bool IsSounding(AudioVoice voice);
}
