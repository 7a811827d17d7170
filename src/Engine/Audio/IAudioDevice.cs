namespace engine.audio;

/// <summary>The sound output: plays clips as voices. The window backend plays through the sound card; the headless device records.</summary>
/// <remarks>All calls come from the main thread. Calls with a voice that has ended or never existed do nothing.</remarks>
public interface IAudioDevice
{
    /// <summary>Starts a clip at a volume (0..1); a looping voice plays until stopped.</summary>
    AudioVoice Play(AudioClip clip, float volume, bool loop);

    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    /// <summary>Changes the volume (0..1) of a playing voice; 0 keeps it playing silently (mute).</summary>
    void SetVolume(AudioVoice voice, float volume);

    /// <summary>True while the voice is playing or paused, false once it ended or was stopped.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Called once a frame with the real time elapsed: streams music, retires finished voices.</summary>
    void Update(float realDeltaSeconds);
}
