using System.Collections;
using engine;
using engine.audio;

namespace veltrane.tambola;

/// <summary>Plays the music, interface sounds, effects and spoken ball numbers of a scene and keeps the player's three sound settings.</summary>
/// <remarks>
/// One controller lives in each scene; the most recently started one is <see cref="Instance"/> (null while a scene
/// has none, so callers write <c>SoundController.Instance?.PlaySfx(...)</c>). Channels are the audio sources on the
/// controller's object in order: music, interface, effects and, in the level scene, powerups; the level scene adds
/// its own speech channel and a sting channel (music that plays once over the loop). <see cref="Create"/> builds
/// such an object.
/// </remarks>
public sealed class SoundController : Component
{
    public const string SPEECH_SAV_KEY = "SPEECH_SAV_KEY";
    public const string SOUND_SAV_KEY = "SOUND_SAV_KEY";
    public const string MUSIC_SAV_KEY = "MUSIC_SAV_KEY";

    /// <summary>At most one powerup landing sound starts within this many seconds.</summary>
    public const float POWERUP_PLACED_GAP = 0.2f;

    private static readonly WaitForSeconds PlacedGap = new(POWERUP_PLACED_GAP);

    private AudioSource? musicSource;
    private AudioSource? btnSoundSource;
    private AudioSource? soundSource;
    private AudioSource? powerupSoundSource;
    private AudioSource? speechSource;
    private AudioSource? stingSource;
    private bool placingPowerup;
    private bool listeningToBalls;

    public static SoundController? Instance { get; private set; }

    public bool IsSpeechOn { get; private set; } = true;

    public bool IsSoundOn { get; private set; } = true;

    public bool IsMusicOn { get; private set; } = true;

    /// <summary>The level scene has the powerup and speech channels and announces balls.</summary>
    public bool IsLevelScene { get; set; }

    /// <summary>The current map's music (its BGM) for the level scene; by default the built-in tune of the profile's current map.</summary>
    public AudioClip? LevelBgm { get; set; }

    /// <summary>The 75 spoken numbers, entry n − 1 for ball n.</summary>
    public IReadOnlyList<AudioClip?> NumberSounds { get; set; } = SoundCatalogue.Numbers;

    public AudioClip? ButtonClickSound { get; set; } = SoundCatalogue.ButtonClick;

    public AudioClip? TabSelectSound { get; set; } = SoundCatalogue.TabSelect;

    public AudioClip? PopupCloseSound { get; set; } = SoundCatalogue.PopupClose;

    public AudioSource? MusicSource => musicSource;

    public AudioSource? BtnSoundSource => btnSoundSource;

    public AudioSource? SoundSource => soundSource;

    public AudioSource? PowerupSoundSource => powerupSoundSource;

    public AudioSource? SpeechSource => speechSource;

    public AudioSource? StingSource => stingSource;

    /// <summary>A powerup landing sound started less than <see cref="POWERUP_PLACED_GAP"/> seconds ago.</summary>
    public bool IsPlacingPowerup => placingPowerup;

    /// <summary>
    /// Builds the scene's sound object: its channels in the order the controller takes them (the music one looping
    /// <paramref name="music"/>, by default the menu tune outside the level scene), then the controller.
    /// </summary>
    public static SoundController Create(GameObject parent, bool isLevelScene, AudioClip? music = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = new GameObject(nameof(SoundController), parent);
        holder.AddComponent<AudioSource>(source =>
        {
            source.Loop = true;
            source.Clip = isLevelScene ? null : music ?? SoundCatalogue.MenuMusic;
        });
        holder.AddComponent<AudioSource>();
        holder.AddComponent<AudioSource>();
        if (isLevelScene)
        {
            holder.AddComponent<AudioSource>();
        }

        return holder.AddComponent<SoundController>(controller =>
        {
            controller.IsLevelScene = isLevelScene;
            if (isLevelScene)
            {
                controller.LevelBgm = music;
            }
        });
    }

    public override void Awake() => Instance = this;

    public override void Start()
    {
        Instance = this;
        IsSpeechOn = Prefs.GetInt(SPEECH_SAV_KEY, 1) != 0;
        IsSoundOn = Prefs.GetInt(SOUND_SAV_KEY, 1) != 0;
        IsMusicOn = Prefs.GetInt(MUSIC_SAV_KEY, 1) != 0;

        var sources = new List<AudioSource>();
        GameObject.GetComponents(sources);
        var wanted = IsLevelScene ? 4 : 3;
        if (sources.Count < wanted)
        {
            // Sound is a nicety: make the missing channels rather than fail the scene.
            Log.Warning($"SoundController: {sources.Count} audio sources on \"{Name}\", {wanted} expected; adding the rest.");
            while (sources.Count < wanted)
            {
                sources.Add(AddComponent<AudioSource>());
            }
        }

        musicSource = sources[0];
        btnSoundSource = sources[1];
        soundSource = sources[2];
        musicSource.Loop = true;
        musicSource.Mute = !IsMusicOn;
        btnSoundSource.Mute = !IsSoundOn;
        soundSource.Mute = !IsSoundOn;

        if (IsLevelScene)
        {
            powerupSoundSource = sources[3];
            powerupSoundSource.Mute = !IsSoundOn;
            musicSource.Clip = LevelBgm ?? SoundCatalogue.LevelMusicFor(PlayerProfile.Instance.CurrentMap);
            speechSource = AddComponent<AudioSource>();
            speechSource.Loop = false;
            speechSource.PlayOnAwake = false;
            speechSource.Mute = !IsSpeechOn;
            stingSource = AddComponent<AudioSource>();
            stingSource.Loop = false;
            stingSource.PlayOnAwake = false;
            stingSource.Mute = !IsMusicOn;
            ServerEventManager.AddBingoBallAppearEvent(OnBingoBallAppear);
            listeningToBalls = true;
        }

        if (IsMusicOn)
        {
            PlayBGM();
        }
    }

    public override void OnDestroy()
    {
        if (listeningToBalls)
        {
            ServerEventManager.RemoveBingoBallAppearEvent(OnBingoBallAppear);
            listeningToBalls = false;
        }

        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>A ball was called: speak it when speech is on.</summary>
    public void OnBingoBallAppear(string suite, int number) => PlayBall(number);

    /// <summary>Speaks ball <paramref name="number"/> (1–75) on the speech channel when speech is on; other numbers are logged and ignored.</summary>
    public void PlayBall(int number)
    {
        if (number is < 1 or > SoundCatalogue.BALL_COUNT)
        {
            Log.Warning($"SoundController: ball {number} is outside 1-{SoundCatalogue.BALL_COUNT}; not announced.");
            return;
        }

        if (IsSpeechOn && number <= NumberSounds.Count)
        {
            Play(speechSource, NumberSounds[number - 1]);
        }
    }

    /// <summary>Plays a spoken clip (a rank, "bingos left") on the speech channel when speech is on; outside the level scene on the effects channel.</summary>
    public void PlayVoice(AudioClip? clip)
    {
        if (IsSpeechOn)
        {
            Play(speechSource ?? soundSource, clip);
        }
    }

    public void PlayClick(AudioClip? clip) => Play(btnSoundSource, clip);

    public void PlayButtonClick() => PlayClick(ButtonClickSound);

    public void PlayTabSelect() => PlayClick(TabSelectSound);

    public void PlayPopupClose() => PlayClick(PopupCloseSound);

    public void PlaySfx(AudioClip? clip) => Play(soundSource, clip);

    /// <summary>Plays on the powerup channel (the effects channel outside the level scene).</summary>
    public void PlayPowerupSfx(AudioClip? clip) => Play(powerupSoundSource ?? soundSource, clip);

    /// <summary>Plays a powerup landing on the effects channel, unless another started less than 0.2 s ago, so many landings at once make one sound.</summary>
    public void PlayPowerupPlaced(AudioClip? clip)
    {
        if (placingPowerup || clip is null || soundSource is null)
        {
            return;
        }

        placingPowerup = true;
        Play(soundSource, clip);
        StartCoroutine(ClearPlacingAfterGap());
    }

    public void PlacingPowerupDone() => placingPowerup = false;

    /// <summary>
    /// Plays a short piece of music once over the loop (the game-over fanfare) on its own channel, so the effects
    /// that follow do not cut it; it is music, so music off mutes it. Outside the level scene it uses the effects channel.
    /// </summary>
    public void PlaySting(AudioClip? clip)
    {
        if (stingSource is null)
        {
            if (IsMusicOn)
            {
                Play(soundSource, clip);
            }

            return;
        }

        Play(stingSource, clip);
    }

    public void PlayBGM() => Play(musicSource, musicSource?.Clip);

    public void StopBGM() => musicSource?.Stop();

    public void PauseBGM() => musicSource?.Pause();

    public void ToggleSpeech()
    {
        IsSpeechOn = !IsSpeechOn;
        Prefs.SetInt(SPEECH_SAV_KEY, IsSpeechOn ? 1 : 0);
        if (IsLevelScene && speechSource is not null)
        {
            speechSource.Mute = !IsSpeechOn;
        }

        if (IsSoundOn)
        {
            PlayButtonClick();
        }
    }

    public void ToggleSound()
    {
        IsSoundOn = !IsSoundOn;
        Prefs.SetInt(SOUND_SAV_KEY, IsSoundOn ? 1 : 0);
        SetMute(btnSoundSource, !IsSoundOn);
        SetMute(soundSource, !IsSoundOn);
        if (IsLevelScene)
        {
            SetMute(powerupSoundSource, !IsSoundOn);
        }

        if (IsSoundOn)
        {
            PlayButtonClick();
        }
    }

    public void ToggleMusic()
    {
        IsMusicOn = !IsMusicOn;
        Prefs.SetInt(MUSIC_SAV_KEY, IsMusicOn ? 1 : 0);
        SetMute(musicSource, !IsMusicOn);
        SetMute(stingSource, !IsMusicOn);
        if (IsMusicOn)
        {
            PlayBGM();
        }
    }

    /// <summary>Forgets the instance (tests only).</summary>
    internal static void ResetForTests() => Instance = null;

    private static void Play(AudioSource? channel, AudioClip? clip)
    {
        if (channel is null || clip is null)
        {
            return;
        }

        channel.Clip = clip;
        channel.Play();
    }

    private static void SetMute(AudioSource? channel, bool mute)
    {
        if (channel is not null)
        {
            channel.Mute = mute;
        }
    }

    private IEnumerator ClearPlacingAfterGap()
    {
        yield return PlacedGap;
        placingPowerup = false;
    }
}
