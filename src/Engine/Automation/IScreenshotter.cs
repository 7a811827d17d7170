namespace engine.automation;

/// <summary>Saves a picture of what the host shows; the window host writes a PNG, the headless host only records the request.</summary>
public interface IScreenshotter
{
    /// <summary>
    /// Asks for the next finished frame to be saved to <paramref name="path"/>. Returns false with a reason when
    /// no picture can be taken at all; a host that writes asynchronously reports write failures through the log.
    /// </summary>
    bool TryCapture(string path, out string message);
}
