/*
 * Exercises the sound controller on a headless host, whose audio device records what was played
 * instead of needing real output. A test stores settings or picks a map if it needs to, calls
 * Start to create the controller and run one host step, then acts through the controller or the
 * static event hub and reads the channels, the device's record, the stored preferences or the log.
 * Controller instance, player profile and event hub are static, so the state is reset around each
 * test. The order matters: whatever the controller reads at start has to be set before Start.
 */
using engine;
using engine.audio;
using engine.ui;
using veltrane.tambola;

namespace Game.Tests.App.Sound;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps them from
/// changing the shared static state under one another.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SoundControllerTests : StaticStateReset
{
    /// <summary>
    /// These keys differ from the catalogue keys the tests expect, so a test can tell its own plays
    /// from those the controller starts by itself.
    /// </summary>
    private static readonly AudioClip Effect = new("audio/test/effect.ogg", 1f);
    private static readonly AudioClip Landing = new("audio/test/landing.ogg", 1f);

    private readonly HeadlessHost host = new();

    /// <summary>
    /// Clears the static controller state before the test as well as after it, so a controller left
    /// by an earlier test is not picked up.
    /// </summary>
    public SoundControllerTests() => SoundController.ResetForTests();

    /// <summary>
    /// The cast relies on the host having been built with a headless device; any other device would
    /// throw here.
    /// </summary>
    private HeadlessAudioDevice Device => (HeadlessAudioDevice)AudioSystem.Of(host.Context).Device;

    /// <summary>
    /// The host goes first, so whatever its teardown does to the static state is cleared by the
    /// resets that follow.
    /// </summary>
    public override void Dispose()
    {
        host.Dispose();
        SoundController.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// With music left null the controller picks the tune itself: the selected map's tune in a
    /// level, the menu music elsewhere. The step lets it get through its first frame before the
    /// test looks at it.
    /// </summary>
    private SoundController Start(bool isLevelScene, AudioClip? music = null)
    {
        var root = new GameObject("Root", host.Context);
        var controller = SoundController.Create(root, isLevelScene, music);
        host.Step();
        return controller;
    }

    /// <summary>
    /// Takes 1 for on and 0 for off. It must run before Start, because the tests expect the values
    /// to be in force as soon as the controller is up.
    /// </summary>
    private void StoreSettings(int speech, int sound, int music)
    {
        host.Context.Prefs.SetInt(SoundController.SPEECH_SAV_KEY, speech);
        host.Context.Prefs.SetInt(SoundController.SOUND_SAV_KEY, sound);
        host.Context.Prefs.SetInt(SoundController.MUSIC_SAV_KEY, music);
    }

    /// <summary>
    /// IsPlaying alone is not enough, since a playing source can still be at zero volume. The
    /// volume is read from the latest voice that played the same clip, so a clip sent to two
    /// channels would report the later one. The search throws if the clip was never played, but the
    /// first condition keeps a silent source from reaching it.
    /// </summary>
    private bool IsAudible(AudioSource source) => source.IsPlaying && Device.VolumeOf(Device.Played.Last(p => p.Clip == source.Clip).Voice) > 0f;

    /// <summary>
    /// Lists plays in the order they began, including those that have since stopped, so the last
    /// entry is the newest play.
    /// </summary>
    private List<string> PlayedKeys() => Device.Played.Select(p => p.Clip.Key).ToList();

    [Fact]
    public void A_first_start_turns_everything_on_and_plays_the_maps_music()
    {
        // Chosen before Start because the level tune depends on the selected map; map 2 takes the
        // second tune, so a controller that ignored the map and used the first would fail.
        PlayerProfile.Instance.MapSelected(2);
        var sound = Start(isLevelScene: true);

        Assert.Same(sound, SoundController.Instance);
        Assert.True(sound.IsSpeechOn && sound.IsSoundOn && sound.IsMusicOn);
        Assert.Equal(SoundCatalogue.LevelMusicFor(2), sound.MusicSource!.Clip);
        Assert.True(IsAudible(sound.MusicSource));
        // Single also proves that nothing except the music has played during start-up.
        Assert.True(Device.Played.Single().Loop);
        Assert.All([sound.BtnSoundSource!, sound.SoundSource!, sound.PowerupSoundSource!, sound.SpeechSource!], s => Assert.False(s.Mute));
        Assert.False(sound.SpeechSource!.Loop);
        Assert.False(sound.SpeechSource.IsPlaying);
        // Six channels: clicks, effects, powerups, speech, music and the sting.
        Assert.Equal(6, sound.GameObject.Components.OfType<AudioSource>().Count());
    }

    [Fact]
    public void Outside_the_level_the_scene_music_plays_and_there_is_no_speech_or_powerup_channel()
    {
        var sound = Start(isLevelScene: false);

        Assert.Equal(SoundCatalogue.MenuMusic, sound.MusicSource!.Clip);
        Assert.True(sound.MusicSource.IsPlaying);
        Assert.Null(sound.SpeechSource);
        Assert.Null(sound.PowerupSoundSource);

        // Without the level's channels, voices and powerup effects fall back to the effects channel.
        sound.PlayPowerupSfx(Effect);
        Assert.Equal(Effect, sound.SoundSource!.Clip);
        ServerEventManager.TriggerBingoBallAppearEvent("B", 7);
        // Ball 7 would be heard in a level; here no number clip may reach any channel.
        Assert.DoesNotContain(PlayedKeys(), key => key.Contains("numbers"));
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(0, 0, 0)]
    public void Stored_settings_mute_their_channels_at_start(int speech, int sound, int music)
    {
        StoreSettings(speech, sound, music);
        var controller = Start(isLevelScene: true);

        // The flags and the mute states are checked separately, since a setting could be loaded
        // without reaching its channels. The sound setting governs three channels, speech and
        // music one each here.
        Assert.Equal((speech == 1, sound == 1, music == 1), (controller.IsSpeechOn, controller.IsSoundOn, controller.IsMusicOn));
        Assert.Equal(speech == 0, controller.SpeechSource!.Mute);
        Assert.Equal(sound == 0, controller.BtnSoundSource!.Mute);
        Assert.Equal(sound == 0, controller.SoundSource!.Mute);
        Assert.Equal(sound == 0, controller.PowerupSoundSource!.Mute);
        Assert.Equal(music == 0, controller.MusicSource!.Mute);
        // Music that is off at start is not started at all, rather than started and muted.
        Assert.Equal(music == 1, controller.MusicSource.IsPlaying);
    }

    [Fact]
    public void Turning_sound_off_mutes_clicks_and_effects_but_not_music_or_numbers()
    {
        var sound = Start(isLevelScene: true);
        sound.ToggleSound();

        Assert.False(sound.IsSoundOn);
        // The fallback passed to GetInt is the opposite of the expected value, so a setting that
        // was never stored fails the check.
        Assert.Equal(0, host.Context.Prefs.GetInt(SoundController.SOUND_SAV_KEY, 1));
        Assert.True(sound.BtnSoundSource!.Mute && sound.SoundSource!.Mute && sound.PowerupSoundSource!.Mute);
        // No click is heard when sound goes off, yet one is heard when it comes back on below, so
        // the click has to follow the new setting and not the old one.
        Assert.DoesNotContain(SoundCatalogue.ButtonClick.Key, PlayedKeys());

        sound.PlayBall(12);
        Assert.True(IsAudible(sound.SpeechSource!));
        Assert.True(IsAudible(sound.MusicSource!));

        sound.ToggleSound();
        Assert.Equal(1, host.Context.Prefs.GetInt(SoundController.SOUND_SAV_KEY, 0));
        Assert.False(sound.SoundSource.Mute);
        Assert.Equal(SoundCatalogue.ButtonClick.Key, PlayedKeys()[^1]);
        Assert.True(IsAudible(sound.BtnSoundSource));
    }

    [Fact]
    public void Turning_speech_off_silences_only_the_numbers_and_clicks_while_sound_is_on()
    {
        var sound = Start(isLevelScene: true);
        sound.ToggleSpeech();

        Assert.False(sound.IsSpeechOn);
        Assert.Equal(0, host.Context.Prefs.GetInt(SoundController.SPEECH_SAV_KEY, 1));
        Assert.True(sound.SpeechSource!.Mute);
        Assert.Equal(SoundCatalogue.ButtonClick.Key, PlayedKeys()[^1]);

        var before = Device.Played.Count;
        ServerEventManager.TriggerBingoBallAppearEvent("I", 20);
        // The count stays the same, so with speech off the number is not played at all, not merely
        // played on a muted channel.
        Assert.Equal(before, Device.Played.Count);
        sound.PlaySfx(Effect);
        Assert.True(IsAudible(sound.SoundSource!));

        // With sound off too, the speech toggle makes no click.
        sound.ToggleSound();
        // Counted afresh because the effect above added a play.
        before = Device.Played.Count;
        sound.ToggleSpeech();
        Assert.True(sound.IsSpeechOn);
        Assert.False(sound.SpeechSource.Mute);
        Assert.Equal(before, Device.Played.Count);
    }

    [Fact]
    public void Turning_music_off_mutes_it_and_turning_it_on_starts_it_again()
    {
        var sound = Start(isLevelScene: false);
        sound.ToggleMusic();
        Assert.False(sound.IsMusicOn);
        Assert.True(sound.MusicSource!.Mute);
        Assert.Equal(0, host.Context.Prefs.GetInt(SoundController.MUSIC_SAV_KEY, 1));

        // Stops the source while music is off, so that the next toggle has to start it again;
        // lifting the mute alone would leave it silent.
        sound.StopBGM();
        Assert.False(sound.MusicSource.IsPlaying);
        sound.ToggleMusic();
        Assert.True(IsAudible(sound.MusicSource));
        Assert.Equal(1, host.Context.Prefs.GetInt(SoundController.MUSIC_SAV_KEY, 0));
    }

    [Fact]
    public void The_game_over_sting_plays_once_over_the_loop_uncut_by_effects_and_music_off_mutes_it()
    {
        var sound = Start(isLevelScene: true);

        sound.PlaySting(SoundCatalogue.GameOverSting);
        // The effect is played after the sting, so it would replace the sting if both used the
        // same channel.
        sound.PlaySfx(Effect);

        Assert.Equal(SoundCatalogue.GameOverSting, sound.StingSource!.Clip);
        Assert.True(IsAudible(sound.StingSource));
        Assert.False(sound.StingSource.Loop);
        Assert.True(sound.MusicSource!.IsPlaying);

        // The sting follows the music setting, not the sound setting, although it is a one-shot.
        sound.ToggleMusic();
        Assert.True(sound.StingSource.Mute);
        sound.ToggleMusic();
        Assert.False(sound.StingSource.Mute);
    }

    [Fact]
    public void Settings_survive_into_the_next_scenes_controller()
    {
        var first = Start(isLevelScene: false);
        first.ToggleMusic();
        first.ToggleSpeech();
        // The step after Destroy lets the removal take effect, which clears Instance. The second
        // controller lives on the same host, so it can only learn the two changed settings from
        // the stored preferences.
        GameObject.Destroy(first.GameObject);
        host.Step();
        Assert.Null(SoundController.Instance);

        var second = Start(isLevelScene: true);
        Assert.Same(second, SoundController.Instance);
        Assert.False(second.IsMusicOn);
        Assert.False(second.IsSpeechOn);
        Assert.True(second.IsSoundOn);
        Assert.False(second.MusicSource!.IsPlaying);
    }

    [Fact]
    public void Placement_sounds_start_at_most_once_per_fifth_of_a_second()
    {
        var sound = Start(isLevelScene: true);
        // Counts by clip, which leaves the level music out of the number.
        int Landings() => Device.Played.Count(p => p.Clip == Landing);

        sound.PlayPowerupPlaced(Landing);
        host.Step(0.1);
        sound.PlayPowerupPlaced(Landing);
        Assert.Equal(1, Landings());
        Assert.True(sound.IsPlacingPowerup);

        // The first landing plays at 0 s, the second is refused at 0.1 s and the third is accepted
        // at 0.25 s. The refused one must not restart the gap: counted from 0.1 s, only 0.15 s
        // would have passed and the third would be refused too.
        host.Step(0.15);
        sound.PlayPowerupPlaced(Landing);
        Assert.Equal(2, Landings());
        Assert.Equal(Landing, sound.SoundSource!.Clip);

        // An absent clip does not hold the gap.
        host.Step(0.25);
        sound.PlayPowerupPlaced(null);
        Assert.False(sound.IsPlacingPowerup);
    }

    /// <summary>
    /// The entry is the ball less one. The letter sent is "B" even for 45 and 75, so the clip must
    /// depend on the number alone.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(45, 44)]
    [InlineData(75, 74)]
    public void A_called_ball_speaks_its_own_number(int ball, int entry)
    {
        var sound = Start(isLevelScene: true);
        ServerEventManager.TriggerBingoBallAppearEvent("B", ball);

        Assert.Equal(SoundCatalogue.Numbers[entry], sound.SpeechSource!.Clip);
        Assert.True(sound.SpeechSource.IsPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(76)]
    [InlineData(-3)]
    public void A_ball_outside_1_to_75_is_logged_and_not_spoken(int ball)
    {
        var sound = Start(isLevelScene: true);
        // Taken after Start so that the level music is already counted.
        var before = Device.Played.Count;
        ServerEventManager.TriggerBingoBallAppearEvent("O", ball);

        Assert.Equal(before, Device.Played.Count);
        // The space after the number makes the match exact, so that "ball 7" could not pass for
        // "ball 76".
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"ball {ball} "));
    }

    [Fact]
    public void A_destroyed_level_controller_stops_listening_to_balls()
    {
        var sound = Start(isLevelScene: true);
        GameObject.Destroy(sound.GameObject);
        host.Step();
        var before = Device.Played.Count;

        // The event hub is static and outlives the controller, so a handler left subscribed would
        // still be called here and would play or log something.
        ServerEventManager.TriggerBingoBallAppearEvent("N", 40);
        Assert.Equal(before, Device.Played.Count);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Each_play_replaces_its_channels_sound_and_an_absent_clip_changes_nothing()
    {
        var sound = Start(isLevelScene: true);
        sound.PlaySfx(Effect);
        // Keeps the first voice, because the source only shows its newest clip and could not tell
        // whether the old sound was stopped.
        var first = Device.Played[^1].Voice;
        sound.PlaySfx(Landing);
        Assert.False(Device.IsPlaying(first));
        Assert.Equal(Landing, sound.SoundSource!.Clip);

        var count = Device.Played.Count;
        sound.PlaySfx(null);
        sound.PlayClick(null);
        sound.PlayPowerupSfx(null);
        sound.PlayVoice(null);
        Assert.Equal(count, Device.Played.Count);
        // Null neither stops nor replaces what the channel is playing, so the landing clip goes
        // on.
        Assert.True(sound.SoundSource.IsPlaying);

        // Both of these go to the click channel, so only the later one, the popup sound, is left
        // on it.
        sound.PlayTabSelect();
        sound.PlayPopupClose();
        sound.PlayPowerupSfx(SoundCatalogue.PowerupReady);
        sound.PlayVoice(SoundCatalogue.RankFor(1));
        Assert.Equal(SoundCatalogue.PopupClose, sound.BtnSoundSource!.Clip);
        Assert.Equal(SoundCatalogue.PowerupReady, sound.PowerupSoundSource!.Clip);
        Assert.Equal(SoundCatalogue.Ranks[0], sound.SpeechSource!.Clip);
    }

    [Fact]
    public void A_controller_with_too_few_sources_makes_its_own_and_warns()
    {
        var holder = new GameObject("Bare", host.Context);
        // Adds the component directly instead of through Create, so the object has no audio
        // sources when the controller comes up. The scene kind is set in the callback, before the
        // step, because the powerup channel exists only in a level.
        var sound = holder.AddComponent<SoundController>(c => c.IsLevelScene = true);
        host.Step();

        Assert.NotNull(sound.PowerupSoundSource);
        Assert.True(sound.MusicSource!.Loop);
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("0 audio sources"));
    }

    [Fact]
    public void A_button_with_the_click_component_clicks_through_the_controller()
    {
        var sound = Start(isLevelScene: false);
        var buttonObject = new GameObject("Play", host.Context);
        var button = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<ButtonClickSound>();
        host.Step();

        button.Press();
        Assert.Equal(SoundCatalogue.ButtonClick, sound.BtnSoundSource!.Clip);
        Assert.True(sound.BtnSoundSource.IsPlaying);

        // With no controller in the scene a click is silent, not an error.
        GameObject.Destroy(sound.GameObject);
        host.Step();
        // The button is still there while Instance is gone, so the click component has to cope
        // with a missing controller.
        button.Press();
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Error);
    }
}
