namespace desktop.tests.hosting;

/// <summary>A test that sends real X input with xdotool: skipped, with the reason, without an X display or without xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is not set): run under xvfb-run to include real-input tests.";
        }
        else if (!OnPath("xdotool"))
        {
            Skip = "xdotool is not installed (apt-get install xdotool): real-input tests need it.";
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
