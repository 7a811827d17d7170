namespace engine.automation;

/// <summary>The screenshotter of a host without a window: it notes each request and says that nothing was drawn.</summary>
public sealed class HeadlessScreenshotter : IScreenshotter
{
    private readonly List<string> requested = [];

    /// <summary>The paths screenshots were asked for, in order.</summary>
    public IReadOnlyList<string> Requested => requested;

    public bool TryCapture(string path, out string message)
    {
        requested.Add(path);
        message = $"headless run: no window to capture, screenshot \"{path}\" skipped";
        return true;
    }
}
