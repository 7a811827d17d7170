namespace engine.audio;

/// <summary>A sound channel on an object: one clip to play, stop, loop or mute, plus one-shots layered over it.</summary>
public sealed class AudioSource : Component
{
    private readonly List<(AudioVoice Voice, float Scale)> oneShots = [];
    private AudioVoice voice;
    private float volume = 1f;
    private bool mute;
    private bool paused;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>A muted source keeps playing silently, so unmuting resumes mid-sound.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    public bool Loop { get; set; }

    /// <summary>Start playing <see cref="Clip"/> when the object becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main clip plays (paused counts as not playing).</summary>
    public bool IsPlaying => !voice.IsNone && !paused && Device.IsPlaying(voice);

    private IAudioDevice Device => AudioSystem.Of(Context).Device;

    private float EffectiveVolume => mute || AudioSystem.Of(Context).MuteAll ? 0f : volume;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what this source was playing; nothing without a clip.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null)
        {
            return;
        }

        voice = Device.Play(Clip, EffectiveVolume, Loop);
    }

    public void Stop()
    {
        StopMain();
        foreach (var shot in oneShots)
        {
            Device.Stop(shot.Voice);
        }

        oneShots.Clear();
    }

    public void Pause()
    {
        if (!voice.IsNone && !paused)
        {
            Device.Pause(voice);
            paused = true;
        }
    }

    public void UnPause()
    {
        if (!voice.IsNone && paused)
        {
            Device.Resume(voice);
            paused = false;
        }
    }

    /// <summary>Plays a clip once over whatever this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }

        var device = Device;
        oneShots.RemoveAll(shot => !device.IsPlaying(shot.Voice));
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        oneShots.Add((device.Play(clip, EffectiveVolume * scale, loop: false), scale));
    }

    public override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    public override void OnDisable() => Stop();

    public override void Update() => ApplyVolume();

    private void StopMain()
    {
        if (!voice.IsNone)
        {
            Device.Stop(voice);
            voice = AudioVoice.None;
        }

        paused = false;
    }

    private void ApplyVolume()
    {
        if (gameObject is null || (voice.IsNone && oneShots.Count == 0))
        {
            return;
        }

        var device = Device;
        var effective = EffectiveVolume;
        if (!voice.IsNone)
        {
            device.SetVolume(voice, effective);
        }

        foreach (var shot in oneShots)
        {
            device.SetVolume(shot.Voice, effective * shot.Scale);
        }
    }
}
