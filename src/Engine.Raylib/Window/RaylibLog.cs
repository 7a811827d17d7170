/*
 * Carries Raylib's native trace messages into one engine log: Route stores the log and registers
 * OnMessage, which formats each message and maps Raylib's level to a log method.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace engine.raylib.window;

/// <summary>Sends Raylib's own warnings and errors into the engine log instead of the console.</summary>
public static unsafe class RaylibLog
{
    private static Log? target;

    public static void Route(Log log)
    {
        // Set before the callback is registered, so the first message already finds a log; a later
        // call replaces it.
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log is null)
        {
            return;
        }

        var message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
        if (level >= (int)TraceLogLevel.Error)
        {
            log.Error(message);
        }
        else if (level >= (int)TraceLogLevel.Warning)
        {
            log.Warning(message);
        }
        else
        {
            log.Debug(message);
        }
    }
}
