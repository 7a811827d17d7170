namespace engine;

/// <summary>A destination for engine log lines (console, file, memory for tests).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
