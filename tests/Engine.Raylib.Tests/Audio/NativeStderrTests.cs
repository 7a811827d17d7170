/*
 * Checks that NativeStderr.Capture returns what native code writes to descriptor 2 while an action
 * runs, and puts the descriptor back afterwards, even after an exception. Writes go through libc,
 * so both tests return early on Windows.
 */
using System.Runtime.InteropServices;
using System.Text;
using engine.raylib.audio;

namespace engine.raylib.tests.audio;

public sealed class NativeStderrTests
{
    [Fact]
    public void Native_writes_to_standard_error_are_caught_and_the_terminal_gets_them_back_afterwards()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string inner = string.Empty;
        var outer = NativeStderr.Capture(() =>
        {
            // The second write comes after the inner capture has ended; it reaches the outer text
            // only if the inner one restored the descriptor it found.
            inner = NativeStderr.Capture(() => Write("ALSA lib pcm.c: Unknown PCM default\n"));
            Write("after the inner capture\n");
        });

        Assert.Equal("ALSA lib pcm.c: Unknown PCM default\n", inner);
        Assert.Equal("after the inner capture\n", outer);
    }

    [Fact]
    public void An_action_that_throws_still_gives_standard_error_back()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Assert.Throws<InvalidOperationException>(() => NativeStderr.Capture(() => throw new InvalidOperationException("boom")));
        var after = NativeStderr.Capture(() => Write("still caught\n"));
        Assert.Equal("still caught\n", after);
    }

    private static void Write(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The native call reports a failure or a short write only through its result, so the count
        // is checked.
        Assert.Equal(bytes.Length, (int)write(2, bytes, bytes.Length));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, byte[] buffer, nint count);
}
