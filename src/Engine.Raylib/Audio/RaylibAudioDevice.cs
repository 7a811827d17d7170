using engine.audio;
using engine.raylib.assets;
using Raylib_cs;

namespace engine.raylib.audio;

/// <summary>
/// Plays clips on the machine's sound device through Raylib. <see cref="Open"/> falls back to the silent
/// recording device when there is no sound device (a server, Xvfb, CI), so the game never notices.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly AssetLocator assets;
    private readonly Action<string> warn;
    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private int nextId;

    private RaylibAudioDevice(AssetLocator assets, Action<string> warn)
    {
        this.assets = assets;
        this.warn = warn;
    }

    /// <summary>Opens the sound device, or returns the silent device when none can be opened.</summary>
    public static IAudioDevice Open(AssetLocator assets, Action<string>? warn = null)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return new HeadlessAudioDevice();
        }

        return new RaylibAudioDevice(assets, warn ?? (_ => { }));
    }

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var sound = GetSound(clip.Key);
        if (sound is null)
        {
            return AudioVoice.None;
        }

        // An alias shares the samples but plays independently, so the same clip can overlap itself.
        var alias = Raylib.LoadSoundAlias(sound.Value);
        var voice = new Voice(alias, loop) { Volume = Math.Clamp(volume, 0f, 1f) };
        Raylib.SetSoundVolume(alias, voice.Volume);
        Raylib.PlaySound(alias);
        var id = ++nextId;
        voices[id] = voice;
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (voices.Remove(voice.Id, out var state))
        {
            Raylib.StopSound(state.Sound);
            Raylib.UnloadSoundAlias(state.Sound);
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (voices.TryGetValue(voice.Id, out var state) && !state.Paused)
        {
            state.Paused = true;
            Raylib.PauseSound(state.Sound);
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (voices.TryGetValue(voice.Id, out var state) && state.Paused)
        {
            state.Paused = false;
            Raylib.ResumeSound(state.Sound);
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voices.TryGetValue(voice.Id, out var state))
        {
            state.Volume = Math.Clamp(volume, 0f, 1f);
            Raylib.SetSoundVolume(state.Sound, state.Volume);
        }
    }

    public bool IsPlaying(AudioVoice voice) => voices.ContainsKey(voice.Id);

    public void Update(float realDeltaSeconds)
    {
        finished.Clear();
        foreach (var (id, state) in voices)
        {
            if (state.Paused || Raylib.IsSoundPlaying(state.Sound))
            {
                continue;
            }

            if (state.Loop)
            {
                Raylib.PlaySound(state.Sound);
            }
            else
            {
                finished.Add(id);
            }
        }

        foreach (var id in finished)
        {
            Stop(new AudioVoice(id));
        }
    }

    public void Dispose()
    {
        foreach (var state in voices.Values)
        {
            Raylib.StopSound(state.Sound);
            Raylib.UnloadSoundAlias(state.Sound);
        }

        voices.Clear();
        foreach (var sound in sounds.Values)
        {
            if (sound is not null)
            {
                Raylib.UnloadSound(sound.Value);
            }
        }

        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound? GetSound(string key)
    {
        if (sounds.TryGetValue(key, out var cached))
        {
            return cached;
        }

        Sound? sound = null;
        if (assets.TryResolve(key, out var path) && File.Exists(path))
        {
            var loaded = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(loaded))
            {
                sound = loaded;
            }
            else
            {
                warn($"Sound \"{key}\" could not be decoded; it stays silent.");
            }
        }
        else
        {
            warn($"Sound \"{key}\" not found under {assets.Root}; it stays silent.");
        }

        sounds[key] = sound;
        return sound;
    }

    private sealed class Voice(Sound sound, bool loop)
    {
        public Sound Sound { get; } = sound;

        public bool Loop { get; } = loop;

        public float Volume { get; set; }

        public bool Paused { get; set; }
    }
}
