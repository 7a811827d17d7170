using System.Runtime.InteropServices;

namespace engine.raylib.tests.audio;

/// <summary>
/// Points the process's ALSA at a configuration of the test's own, so sound tests behave the same on every
/// Linux machine: a "null" output that accepts and drops samples, or an output that cannot open.
/// </summary>
internal sealed class AlsaConfiguration : IDisposable
{
    public const string NullOutput = "pcm.!default { type null }\nctl.!default { type hw card 0 }\n";
    public const string BrokenOutput = "pcm.!default { type plug slave.pcm \"nowhere\" }\n";

    private const string Variable = "ALSA_CONFIG_PATH";
    private readonly string? previous;
    private readonly string path;

    public AlsaConfiguration(string contents)
    {
        previous = Marshal.PtrToStringUTF8(getenv(Variable));
        path = Path.Combine(Path.GetTempPath(), $"alsa-test-{Environment.ProcessId}-{Guid.NewGuid():N}.conf");
        File.WriteAllText(path, contents);
        // The native library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        setenv(Variable, path, 1);
    }

    public void Dispose()
    {
        if (previous is null)
        {
            unsetenv(Variable);
        }
        else
        {
            setenv(Variable, previous, 1);
        }

        File.Delete(path);
    }

    [DllImport("libc")]
    private static extern nint getenv(string name);

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);
}
