namespace ty.core;

/// <summary>The network library's trace switch: lines sent here reach <see cref="Sink"/> only while <see cref="Enable"/> is on.</summary>
public static class TYLogger
{
    /// <summary>Off at start; nothing in the game turns it on, it is for developers.</summary>
    public static bool Enable { get; set; }

    /// <summary>The engine log, or null for none. Also the default log of clients and transports.</summary>
    public static ITYLogSink? Sink { get; set; }

    public static void Log(string message)
    {
        if (Enable)
        {
            Sink?.Log(message);
        }
    }

    public static void LogWarning(string message)
    {
        if (Enable)
        {
            Sink?.LogWarning(message);
        }
    }
}
