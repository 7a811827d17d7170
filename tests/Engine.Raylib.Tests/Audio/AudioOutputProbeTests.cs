/*
 * Checks the guess whether a machine can have sound, made before any device is opened. The probe
 * gets its environment, file check and folder listing as functions, so each row describes a
 * pretend machine and the real one has no influence.
 */
using engine.raylib.audio;

namespace engine.raylib.tests.audio;

public sealed class AudioOutputProbeTests
{
    public static TheoryData<string, string[], string[], bool> Machines => new()
    {
        // name, environment ("KEY=value"), existing paths (entries of /dev/snd included), may have output
        { "bare server", ["HOME=/root"], [], false },
        { "container with /dev/snd holding only timers", ["HOME=/root"], ["/dev/snd/timer", "/dev/snd/seq"], false },
        { "sound card", ["HOME=/home/p"], ["/dev/snd/controlC0", "/dev/snd/pcmC0D0p"], true },
        { "PulseAudio socket", ["XDG_RUNTIME_DIR=/run/user/1000"], ["/run/user/1000/pulse/native"], true },
        { "PipeWire socket", ["XDG_RUNTIME_DIR=/run/user/1000"], ["/run/user/1000/pipewire-0"], true },
        { "runtime folder without a server", ["XDG_RUNTIME_DIR=/run/user/1000"], ["/run/user/1000/bus"], false },
        { "remote PulseAudio", ["PULSE_SERVER=tcp:10.0.0.2"], [], true },
        { "own ALSA configuration", ["ALSA_CONFIG_PATH=/opt/null.conf"], [], true },
        { "system ALSA configuration", [], ["/etc/asound.conf"], true },
        { "user ALSA configuration", ["HOME=/home/p"], ["/home/p/.asoundrc"], true },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void A_Linux_machine_may_have_sound_only_with_a_card_a_server_or_an_ALSA_configuration(string machine, string[] environment, string[] paths, bool expected)
    {
        // Splitting into at most two parts keeps any further "=" inside the value; a variable that
        // is not listed reads as null.
        var variables = environment.Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        var probe = new AudioOutputProbe(
            name => variables.GetValueOrDefault(name),
            paths.Contains,
            folder => paths.Where(p => Path.GetDirectoryName(p) == folder),
            unixDesktop: true);

        Assert.True(expected == probe.MayHaveOutput(out var reason), machine);
        // The reason is empty exactly when output is possible.
        Assert.Equal(expected, reason.Length == 0);
    }

    [Fact]
    public void Other_systems_always_try_their_default_output()
    {
        // All lookups come back empty, which on a Unix desktop means no output, so the flag alone
        // decides here.
        var probe = new AudioOutputProbe(_ => null, _ => false, _ => [], unixDesktop: false);
        Assert.True(probe.MayHaveOutput(out _));
        Assert.True(AudioOutputProbe.Always.MayHaveOutput(out _));
    }
}
