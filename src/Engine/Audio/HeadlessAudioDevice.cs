namespace engine.audio;

/// <summary>A silent audio device that records every play and keeps voices alive for their clip's length, for headless runs and tests.</summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<AudioPlayRecord> played = [];
    private readonly Dictionary<int, VoiceState> voices = [];
    private readonly List<int> finished = [];
    private int nextId;

    /// <summary>Every play in order, including those that have ended.</summary>
    public IReadOnlyList<AudioPlayRecord> Played => played;

    /// <summary>Voices still playing or paused.</summary>
    public int ActiveVoices => voices.Count;

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new AudioVoice(++nextId);
        var clamped = Math.Clamp(volume, 0f, 1f);
        voices[voice.Id] = new VoiceState(clip, loop) { Volume = clamped };
        played.Add(new AudioPlayRecord(clip, clamped, loop, voice));
        return voice;
    }

    public void Stop(AudioVoice voice) => voices.Remove(voice.Id);

    public void Pause(AudioVoice voice)
    {
        if (voices.TryGetValue(voice.Id, out var state))
        {
            state.Paused = true;
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (voices.TryGetValue(voice.Id, out var state))
        {
            state.Paused = false;
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voices.TryGetValue(voice.Id, out var state))
        {
            state.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public bool IsPlaying(AudioVoice voice) => voices.ContainsKey(voice.Id);

    /// <summary>Current volume of a live voice, or null when it is not playing.</summary>
    public float? VolumeOf(AudioVoice voice) => voices.TryGetValue(voice.Id, out var s) ? s.Volume : null;

    public bool IsPaused(AudioVoice voice) => voices.TryGetValue(voice.Id, out var s) && s.Paused;

    /// <summary>Advances unpaused voices; a non-looping voice ends after its clip's length (on the first update when unknown).</summary>
    public void Update(float realDeltaSeconds)
    {
        finished.Clear();
        foreach (var (id, state) in voices)
        {
            if (state.Loop || state.Paused)
            {
                continue;
            }

            state.Elapsed += realDeltaSeconds;
            if (state.Elapsed >= state.Clip.Length)
            {
                finished.Add(id);
            }
        }

        foreach (var id in finished)
        {
            voices.Remove(id);
        }
    }

    private sealed class VoiceState(AudioClip clip, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float Volume { get; set; }

        public float Elapsed { get; set; }

        public bool Paused { get; set; }
    }
}
