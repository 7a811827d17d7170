/*
 * Exercises AudioSource against a headless audio device that records started voices instead of
 * making sound. Setup builds a host with one source and hands back the device. The tests drive the
 * source, then read the device's Played list, its volumes and its active voice count. Time moves
 * only when a test runs the host, so clip lengths are checked without real waiting.
 */
using engine;
using engine.audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip Music = new("audio/music.ogg", 120f);
    private static readonly AudioClip Click = new("audio/click.wav", 0.2f);

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source, HeadlessAudioDevice Device) Setup()
    {
        var host = new HeadlessHost();
        var source = new GameObject("Sound", host.Context).AddComponent<AudioSource>();
        return (host, source, (HeadlessAudioDevice)AudioSystem.Of(host.Context).Device);
    }

    [Fact]
    public void Play_replaces_what_the_source_played_and_a_missing_clip_plays_nothing()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.Clip = Music;
        source.Loop = true;
        source.Play();
        // Voices are looked up by start order; this one is kept to prove that the second Play
        // stops it.
        var first = device.Played[0].Voice;
        source.Clip = Click;
        source.Loop = false;
        source.Play();

        Assert.False(device.IsPlaying(first));
        Assert.True(source.IsPlaying);
        Assert.Equal([("audio/music.ogg", true), ("audio/click.wav", false)], device.Played.Select(p => (p.Clip.Key, p.Loop)));

        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
        // Playing with no clip still stops the current sound but starts no voice, so the count
        // stays at 2.
        Assert.Equal(2, device.Played.Count);
    }

    [Fact]
    public void Mute_keeps_the_sound_running_silently_and_one_shots_follow_the_source_volume()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.Clip = Music;
        source.Loop = true;
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(Click, 0.5f);
        var shot = device.Played[1].Voice;
        // A one-shot's volume is the source volume times its own scale: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, device.VolumeOf(shot)!.Value, 4);

        source.Mute = true;
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, device.VolumeOf(device.Played[0].Voice));
        Assert.Equal(0f, device.VolumeOf(shot));

        source.Mute = false;
        Assert.Equal(0.8f, device.VolumeOf(device.Played[0].Voice)!.Value, 4);
    }

    [Fact]
    public void A_clip_ends_after_its_length_a_loop_does_not_and_disabling_stops_everything()
    {
        var (host, source, device) = Setup();
        using var _ = host;
        source.PlayOneShot(Click);
        source.Clip = Music;
        source.Loop = true;
        source.Play();

        // 0.25 s outlasts the 0.2 s click; the 200 s below outlast the 120 s music, which goes on
        // because it loops.
        host.RunSeconds(0.25);
        Assert.False(device.IsPlaying(device.Played[0].Voice));
        host.RunSeconds(200);
        Assert.True(source.IsPlaying);

        source.Pause();
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        Assert.Equal(0, device.ActiveVoices);
    }
}
