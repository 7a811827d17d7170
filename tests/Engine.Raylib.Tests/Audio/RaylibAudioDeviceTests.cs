/*
 * Checks the sound device from opening to closing: the choice between a real and a silent device,
 * voices, missing clips, and the game's sound files. Open asks the probe first and falls back to a
 * HeadlessAudioDevice when there is no output or the opening fails. Tests that need a real device
 * install an ALSA configuration beforehand, so no sound card is required. The log sink is the
 * witness for what was reported and how often.
 */
using engine.audio;
using engine.raylib.assets;
using engine.raylib.audio;
using engine.raylib.tests.window;
using Raylib_cs;

namespace engine.raylib.tests.audio;

/// <summary>The sound device over Raylib. Raylib's audio is process-wide, so these run alone with the window tests.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    private static readonly AssetLocator Assets = AssetLocator.FindDefault();
    private static readonly AudioClip Daub = new("audio/match/daub.ogg");
    private static readonly AudioClip Music = new("audio/music/menu.ogg");

    /// <summary>
    /// xUnit builds a new instance for each test, so the counts of log lines start from zero.
    /// </summary>
    private readonly MemoryLogSink sink = new();
    private readonly Log log;

    public RaylibAudioDeviceTests()
    {
        log = new Log(sink);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
    }

    /// <summary>
    /// Finds no variable, file or folder entry on a Unix desktop, so the probe answers that there
    /// is no output.
    /// </summary>
    private static AudioOutputProbe NoOutput => new(_ => null, _ => false, _ => [], unixDesktop: true);

    private int SilentLines => sink.Entries.Count(e => e.Message.Contains("plays silently"));

    [Fact]
    public void Without_a_sound_output_the_device_is_silent_and_the_log_says_so_once()
    {
        var device = RaylibAudioDevice.Open(Assets, log, NoOutput);

        Assert.IsType<HeadlessAudioDevice>(device);
        // The probe's refusal comes before Raylib is touched, so its process-wide device must
        // still be closed.
        Assert.False(Raylib.IsAudioDeviceReady());
        var line = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("no sound card", line.Message);
    }

    [AlsaFact]
    public void A_device_that_fails_to_open_keeps_the_sound_libraries_noise_out_of_the_terminal()
    {
        // Assigned inside the captured action and disposed in the finally block, hence declared
        // out here; it stays null if Open throws.
        IAudioDevice? device = null;
        string terminal;
        using (new AlsaConfiguration(AlsaConfiguration.BrokenOutput))
        {
            // The Always probe skips the machine check, so opening is really attempted against the
            // broken configuration.
            terminal = NativeStderr.Capture(() => device = RaylibAudioDevice.Open(Assets, log, AudioOutputProbe.Always));
        }

        try
        {
            Assert.DoesNotContain("ALSA", terminal);
            // Raylib may still reach a sound server by another route and return a real device, so
            // the log is checked only after a fallback.
            if (device is HeadlessAudioDevice)
            {
                // No sound server took over: ALSA complained, into the log only.
                Assert.Equal(1, SilentLines);
                Assert.Contains(sink.Entries, e => e.Level == LogLevel.Debug && e.Message.StartsWith("audio: ALSA lib", StringComparison.Ordinal));
            }
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }

    [AlsaFact]
    public void Clips_play_stop_pause_and_loop_on_a_real_device()
    {
        // Disposed at the end of the method, after the finally block has closed the device, so the
        // configuration outlasts its use.
        using var alsa = new AlsaConfiguration(AlsaConfiguration.NullOutput);
        var device = Assert.IsType<RaylibAudioDevice>(RaylibAudioDevice.Open(Assets, log, AudioOutputProbe.Always));
        try
        {
            Assert.Equal(0, SilentLines);
            // The same clip played twice gets two voices with handles of their own; with the music
            // that makes three, and stopping the first leaves the second playing.
            var shot = device.Play(Daub, 0.5f, loop: false);
            var overlap = device.Play(Daub, 1f, loop: false);
            var music = device.Play(Music, 0.8f, loop: true);
            Assert.False(shot.IsNone || overlap.IsNone || music.IsNone);
            Assert.Equal(3, device.ActiveVoices);

            device.Stop(shot);
            Assert.False(device.IsPlaying(shot));
            Assert.True(device.IsPlaying(overlap));

            device.Pause(music);
            device.SetVolume(music, 0f);
            device.Update(1f / 60);
            // A paused voice still counts as playing, even at zero volume and after an update;
            // only Stop or a natural end frees it.
            Assert.True(device.IsPlaying(music));
            device.Resume(music);
            for (var i = 0; i < 5; i++)
            {
                // Raylib refills a music stream only when it is updated, so the device needs this
                // call every frame.
                device.Update(1f / 60);
            }

            // A stream keeps going whatever its position, until stopped.
            Assert.True(device.IsPlaying(music));
            device.Stop(music);
            device.Stop(overlap);
            Assert.Equal(0, device.ActiveVoices);
            Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally
        {
            device.Dispose();
        }

        Assert.False(Raylib.IsAudioDeviceReady());
    }

    [AlsaFact]
    public void A_missing_clip_is_silent_and_warned_about_once()
    {
        using var alsa = new AlsaConfiguration(AlsaConfiguration.NullOutput);
        using var device = Assert.IsType<RaylibAudioDevice>(RaylibAudioDevice.Open(Assets, log, AudioOutputProbe.Always));
        var missing = new AudioClip("audio/nothing/here.ogg");

        Assert.True(device.Play(missing, 1f, loop: false).IsNone);
        Assert.True(device.Play(missing, 1f, loop: true).IsNone);
        Assert.True(device.Play(new AudioClip("../outside.ogg"), 1f, loop: false).IsNone);
        // Three plays give two warnings: the missing clip warns once although it is asked for as a
        // shot and as a loop, and the key outside the assets folder adds its own.
        Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Single(sink.Entries, e => e.Message.Contains("audio/nothing/here.ogg"));
    }

    /// <summary>
    /// Decoding needs no open device, so this runs on machines without ALSA too.
    /// </summary>
    [Fact]
    public void Every_sound_of_the_game_decodes_with_Raylibs_own_decoder()
    {
        var root = Path.Combine(Assets.Root, "audio");
        var files = Directory.GetFiles(root, "*.ogg", SearchOption.AllDirectories);
        // Guards the loop below, which would pass without checking anything if the folder were
        // empty.
        Assert.True(files.Length > 75, $"expected the game's sounds under {root}");

        foreach (var file in files)
        {
            var wave = Raylib.LoadWave(file);
            try
            {
                // LoadWave reports a failed decode as an empty wave, not as an exception.
                Assert.True(wave.SampleCount > 0, file);
                Assert.Equal((22050u, 1u), (wave.SampleRate, wave.Channels));
            }
            finally
            {
                // The samples are native memory that the garbage collector does not free.
                Raylib.UnloadWave(wave);
            }
        }

        Assert.InRange(files.Sum(f => new FileInfo(f).Length), 100_000, 4_000_000);
    }
}
