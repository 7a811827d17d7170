using System.Runtime.InteropServices;

namespace engine.raylib.audio;

/// <summary>
/// Runs native code with the process's standard error sent to a scratch file, and hands back what it wrote:
/// the sound libraries print their own diagnostics there, which belong in the game's log, not in the terminal.
/// </summary>
/// <remarks>Anything else the process writes to standard error meanwhile is caught too, so keep the call short.</remarks>
public static partial class NativeStderr
{
    private const int StandardError = 2;

    /// <summary>Runs <paramref name="action"/> and returns the text written to standard error during it ("" where redirection is not supported).</summary>
    public static string Capture(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (OperatingSystem.IsWindows())
        {
            action();
            return string.Empty;
        }

        var path = Path.Combine(Path.GetTempPath(), $"native-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int saved = -1;
        try
        {
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite))
            {
                saved = Dup(StandardError);
                if (saved < 0 || Dup2((int)file.SafeFileHandle.DangerousGetHandle(), StandardError) < 0)
                {
                    // Redirection failed: run the action as it is rather than not at all.
                    action();
                    return string.Empty;
                }

                try
                {
                    action();
                }
                finally
                {
                    Dup2(saved, StandardError);
                }
            }

            return File.ReadAllText(path);
        }
        finally
        {
            if (saved >= 0)
            {
                Close(saved);
            }

            try
            {
                File.Delete(path);
            }
            catch (IOException)
            {
                // A scratch file left behind in the temp folder is harmless.
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
