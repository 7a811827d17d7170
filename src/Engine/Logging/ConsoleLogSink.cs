namespace engine;

/// <summary>Writes log lines to the standard error stream, so they never mix with a tool's normal output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();

    public void Write(in LogEntry entry)
    {
        var line = entry.Format();
        lock (gate)
        {
            Console.Error.WriteLine(line);
        }
    }
}
