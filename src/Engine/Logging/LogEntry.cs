namespace engine;

/// <summary>One line of the engine log as handed to every sink.</summary>
public readonly record struct LogEntry(DateTime UtcTime, LogLevel Level, string Message, Exception? Exception)
{
    /// <summary>The line as the console and file sinks write it.</summary>
    public string Format()
    {
        var head = $"{UtcTime:yyyy-MM-dd HH:mm:ss.fff} [{Level}] {Message}";
        return Exception is null ? head : head + Environment.NewLine + Exception;
    }
}
