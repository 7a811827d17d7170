using System.Runtime.InteropServices;

namespace desktop.tests.hosting;

/// <summary>Asks an X window to close as a window manager's close button does: a WM_DELETE_WINDOW client message.</summary>
internal static class WindowCloseRequest
{
    private const int ClientMessage = 33;
    private const int XEventSize = 192;

    /// <summary>Sends the request to the window with this id (as xdotool prints it); false when the display cannot be opened.</summary>
    public static bool Send(ulong window)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);

            // XClientMessageEvent on a 64-bit system, inside the 192-byte XEvent union.
            var message = new byte[XEventSize];
            BitConverter.TryWriteBytes(message.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(message.AsSpan(16), 1); // send_event
            BitConverter.TryWriteBytes(message.AsSpan(32), window);
            BitConverter.TryWriteBytes(message.AsSpan(40), protocols);
            BitConverter.TryWriteBytes(message.AsSpan(48), 32); // format: longs
            BitConverter.TryWriteBytes(message.AsSpan(56), delete);
            var sent = XSendEvent(display, window, false, 0, message) != 0;
            XFlush(display);
            return sent;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, byte[] eventSend);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
