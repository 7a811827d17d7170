namespace engine.raylib.audio;

/// <summary>
/// Tells, before any native audio code runs, whether this machine can have a sound output at all, so a machine
/// without one (a server, CI, a container) plays silently without the sound libraries' complaints.
/// </summary>
/// <remarks>
/// On Linux the output is a sound server (PulseAudio, PipeWire), a sound card under /dev/snd, or a hand-written
/// ALSA configuration that routes elsewhere. Other systems always have a default output, so the probe says yes.
/// </remarks>
public sealed class AudioOutputProbe
{
    private readonly Func<string, string?> environment;
    private readonly Func<string, bool> exists;
    private readonly Func<string, IEnumerable<string>> listDirectory;
    private readonly bool unixDesktop;

    public AudioOutputProbe(Func<string, string?> environment, Func<string, bool> exists, Func<string, IEnumerable<string>> listDirectory, bool unixDesktop)
    {
        this.environment = environment ?? throw new ArgumentNullException(nameof(environment));
        this.exists = exists ?? throw new ArgumentNullException(nameof(exists));
        this.listDirectory = listDirectory ?? throw new ArgumentNullException(nameof(listDirectory));
        this.unixDesktop = unixDesktop;
    }

    /// <summary>The probe of the machine the game runs on.</summary>
    public static AudioOutputProbe ForThisMachine() => new(
        Environment.GetEnvironmentVariable,
        path => File.Exists(path) || Directory.Exists(path),
        ListDirectory,
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>A probe that always answers yes, to try the device whatever the machine looks like.</summary>
    public static AudioOutputProbe Always { get; } = new(_ => null, _ => false, _ => [], unixDesktop: false);

    /// <summary>True when opening the sound device is worth trying; otherwise <paramref name="reason"/> says why not.</summary>
    public bool MayHaveOutput(out string reason)
    {
        reason = string.Empty;
        if (!unixDesktop)
        {
            return true;
        }

        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")) || !string.IsNullOrEmpty(environment("ALSA_CONFIG_PATH")))
        {
            return true;
        }

        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        if (listDirectory("/dev/snd").Any(name => Path.GetFileName(name).StartsWith("pcmC", StringComparison.Ordinal)))
        {
            return true;
        }

        var home = environment("HOME");
        if (exists("/etc/asound.conf") || (!string.IsNullOrEmpty(home) && exists(Path.Combine(home, ".asoundrc"))))
        {
            return true;
        }

        reason = "no sound card under /dev/snd and no PulseAudio or PipeWire server";
        return false;
    }

    private static IEnumerable<string> ListDirectory(string path)
    {
        try
        {
            return Directory.Exists(path) ? Directory.GetFileSystemEntries(path) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
