using System.Runtime.InteropServices;

namespace engine.raylib.tests.audio;

/// <summary>A test that drives the sound device through ALSA: skipped, with the reason, where ALSA's library is absent.</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "ALSA exists only on Linux.";
        }
        else if (!IsAlsaPresent)
        {
            Skip = "ALSA's library (libasound.so.2) is missing: apt-get install libasound2 to include the sound device tests.";
        }
    }

    private static bool IsAlsaPresent { get; } = NativeLibrary.TryLoad("libasound.so.2", out _);
}
