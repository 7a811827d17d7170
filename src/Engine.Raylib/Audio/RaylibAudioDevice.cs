using engine.audio;
using engine.raylib.assets;
using Raylib_cs;

namespace engine.raylib.audio;

/// <summary>
/// Plays clips on the machine's sound device through Raylib: one-shots from decoded sounds, looping clips (music)
/// streamed from their file. <see cref="Open"/> falls back to the silent recording device when there is no sound
/// device (a server, Xvfb, CI), so the game never notices.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>The one line the log gets when the game has no sound.</summary>
    public const string SilentMessage = "No sound device ({0}): the game plays silently.";

    private readonly AssetLocator assets;
    private readonly Action<string> warn;
    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    // Keys already found missing or unplayable: warned about once, then skipped.
    private readonly HashSet<string> silentKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private int nextId;
    private bool disposed;

    private RaylibAudioDevice(AssetLocator assets, Action<string> warn)
    {
        this.assets = assets;
        this.warn = warn;
    }

    /// <summary>
    /// Opens the sound device, or returns the silent device when none can be opened, saying so once in the log.
    /// The native libraries' own messages during the attempt go to the log at debug level instead of the terminal.
    /// </summary>
    public static IAudioDevice Open(AssetLocator assets, Log log, AudioOutputProbe? probe = null)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(log);
        if (!(probe ?? AudioOutputProbe.ForThisMachine()).MayHaveOutput(out var reason))
        {
            log.Info(string.Format(SilentMessage, reason));
            return new HeadlessAudioDevice();
        }

        var ready = false;
        var noise = NativeStderr.Capture(() =>
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        });
        foreach (var line in noise.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            log.Debug("audio: " + line);
        }

        if (!ready)
        {
            log.Info(string.Format(SilentMessage, "it could not be opened"));
            return new HeadlessAudioDevice();
        }

        return new RaylibAudioDevice(assets, log.Warning);
    }

    /// <summary>Voices still playing or paused.</summary>
    public int ActiveVoices => voices.Count;

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var level = Math.Clamp(volume, 0f, 1f);
        Voice? voice = loop ? StartStream(clip.Key, level) : StartSound(clip.Key, level);
        if (voice is null)
        {
            return AudioVoice.None;
        }

        var id = ++nextId;
        voices[id] = voice;
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (voices.Remove(voice.Id, out var state))
        {
            state.Release();
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (voices.TryGetValue(voice.Id, out var state) && !state.Paused)
        {
            state.Paused = true;
            state.Pause();
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (voices.TryGetValue(voice.Id, out var state) && state.Paused)
        {
            state.Paused = false;
            state.Resume();
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voices.TryGetValue(voice.Id, out var state))
        {
            state.SetVolume(Math.Clamp(volume, 0f, 1f));
        }
    }

    public bool IsPlaying(AudioVoice voice) => voices.ContainsKey(voice.Id);

    /// <summary>Feeds the music streams and retires one-shots that have ended.</summary>
    public void Update(float realDeltaSeconds)
    {
        finished.Clear();
        foreach (var (id, state) in voices)
        {
            if (!state.Paused && !state.Advance())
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
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var state in voices.Values)
        {
            state.Release();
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

    private Voice? StartSound(string key, float volume)
    {
        var sound = GetSound(key);
        if (sound is null)
        {
            return null;
        }

        // An alias shares the samples but plays independently, so the same clip can overlap itself.
        var voice = new SoundVoice(Raylib.LoadSoundAlias(sound.Value));
        voice.SetVolume(volume);
        Raylib.PlaySound(voice.Sound);
        return voice;
    }

    private Voice? StartStream(string key, float volume)
    {
        if (silentKeys.Contains(key) || !TryFind(key, out var path))
        {
            return null;
        }

        // Looping clips are music: streamed from the file, so a long tune is never decoded whole into memory.
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            silentKeys.Add(key);
            warn($"Sound \"{key}\" could not be streamed; it stays silent.");
            return null;
        }

        music.Looping = true;
        var voice = new StreamVoice(music);
        voice.SetVolume(volume);
        Raylib.PlayMusicStream(music);
        return voice;
    }

    private Sound? GetSound(string key)
    {
        if (sounds.TryGetValue(key, out var cached))
        {
            return cached;
        }

        Sound? sound = null;
        if (TryFind(key, out var path))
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

        sounds[key] = sound;
        return sound;
    }

    private bool TryFind(string key, out string path)
    {
        if (assets.TryResolve(key, out path) && File.Exists(path))
        {
            return true;
        }

        if (silentKeys.Add(key))
        {
            warn($"Sound \"{key}\" not found under {assets.Root}; it stays silent.");
        }

        return false;
    }

    private abstract class Voice
    {
        public bool Paused { get; set; }

        public abstract void SetVolume(float volume);

        public abstract void Pause();

        public abstract void Resume();

        /// <summary>Keeps the voice going for a frame; false once it has ended.</summary>
        public abstract bool Advance();

        public abstract void Release();
    }

    private sealed class SoundVoice(Sound sound) : Voice
    {
        public Sound Sound { get; } = sound;

        public override void SetVolume(float volume) => Raylib.SetSoundVolume(Sound, volume);

        public override void Pause() => Raylib.PauseSound(Sound);

        public override void Resume() => Raylib.ResumeSound(Sound);

        public override bool Advance() => Raylib.IsSoundPlaying(Sound);

        public override void Release()
        {
            Raylib.StopSound(Sound);
            Raylib.UnloadSoundAlias(Sound);
        }
    }

    private sealed class StreamVoice(Music music) : Voice
    {
        private readonly Music music = music;

        public override void SetVolume(float volume) => Raylib.SetMusicVolume(music, volume);

        public override void Pause() => Raylib.PauseMusicStream(music);

        public override void Resume() => Raylib.ResumeMusicStream(music);

        public override bool Advance()
        {
            Raylib.UpdateMusicStream(music);
            return true;
        }

        public override void Release()
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
    }
}
