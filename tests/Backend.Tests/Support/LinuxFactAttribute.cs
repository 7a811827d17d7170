namespace backend.tests.support;

/// <summary>A test that needs Linux (a shell's ulimit, /proc); skipped elsewhere, saying so.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Needs Linux: the test lowers the backend's descriptor limit with ulimit.";
    }
}
