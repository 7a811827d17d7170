namespace engine;

/// <summary>The engine log: a developer's tool with levels and pluggable sinks, never shown to the player.</summary>
/// <remarks>Safe to call from any thread (the network transport logs from its own threads).</remarks>
public sealed class Log
{
    private readonly object gate = new();
    private ILogSink[] sinks;
    private readonly Func<DateTime> utcNow;

    public Log(params ILogSink[] sinks)
        : this(static () => DateTime.UtcNow, sinks)
    {
    }

    public Log(Func<DateTime> utcNow, params ILogSink[] sinks)
    {
        this.utcNow = utcNow;
        this.sinks = sinks;
    }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public void Debug(string message) => Write(LogLevel.Debug, message, null);

    public void Info(string message) => Write(LogLevel.Info, message, null);

    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(utcNow(), level, message, exception);
        var current = sinks;
        foreach (var sink in current)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A broken sink (full disk, closed console) must not take the game down with it.
            }
        }
    }
}
