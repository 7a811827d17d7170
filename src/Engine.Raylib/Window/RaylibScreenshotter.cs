using engine.automation;
using Raylib_cs;

namespace engine.raylib.window;

/// <summary>Saves the window's finished frame as a PNG: a request is taken at the end of the next frame's drawing, before the buffers swap.</summary>
public sealed class RaylibScreenshotter : IScreenshotter
{
    private readonly Queue<string> pending = new();
    private readonly Action<string> log;

    public RaylibScreenshotter(Action<string>? log = null)
    {
        this.log = log ?? (_ => { });
    }

    /// <summary>Paths saved so far, in order.</summary>
    public List<string> Saved { get; } = [];

    public bool HasPending => pending.Count > 0;

    /// <summary>The paths asked for and not yet taken, in order.</summary>
    public IEnumerable<string> Pending => pending;

    public bool TryCapture(string path, out string message)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            message = "screenshot needs a file name";
            return false;
        }

        pending.Enqueue(path);
        message = $"screenshot \"{path}\" taken at the end of this frame";
        return true;
    }

    /// <summary>Writes every requested screenshot from the frame just drawn; call after drawing and before EndDrawing.</summary>
    public void CapturePending()
    {
        if (pending.Count == 0)
        {
            return;
        }

        // Vertices still batched are not yet in the framebuffer.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var png = Encode(image);
            while (pending.Count > 0)
            {
                var path = pending.Dequeue();
                if (png is null)
                {
                    log($"Screenshot \"{path}\" failed: the frame could not be encoded as PNG.");
                    continue;
                }

                try
                {
                    WriteAtomically(path, png);
                    Saved.Add(path);
                    log($"Screenshot saved to \"{path}\".");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log($"Screenshot \"{path}\" could not be written: {e.Message}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes next to the target and renames, so a reader never sees half a PNG.</summary>
    internal static void WriteAtomically(string path, byte[] data)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var temporary = full + ".tmp";
        File.WriteAllBytes(temporary, data);
        File.Move(temporary, full, overwrite: true);
    }

    private static unsafe byte[]? Encode(Image image)
    {
        if (image.Data is null)
        {
            return null;
        }

        var size = 0;
        byte* data;

        // Raylib picks the format from a NUL-terminated extension.
        var extension = ".png\0"u8;
        fixed (byte* ext = extension)
        {
            data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
        }

        if (data is null || size <= 0)
        {
            return null;
        }

        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
