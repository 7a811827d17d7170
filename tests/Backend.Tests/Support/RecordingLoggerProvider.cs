/*
 * Collects log lines in memory. The provider hands its one queue to each logger it creates, so the
 * lines of all categories stand together in order of arrival, and the queue copes with several
 * threads logging at once.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace backend.tests.support;

/// <summary>Keeps every formatted log line with its level, for tests that check what the backend logs.</summary>
public sealed class RecordingLoggerProvider : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> lines = new();

    /// <summary>
    /// Returns a copy and matches the level exactly: asking for warnings leaves out errors.
    /// </summary>
    public string[] Lines(LogLevel level) => [.. lines.Where(l => l.Level == level).Select(l => l.Text)];

    public ILogger CreateLogger(string categoryName) => new Recorder(lines);

    public void Dispose()
    {
    }

    private sealed class Recorder(ConcurrentQueue<(LogLevel, string)> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Adds the exception's message but no stack trace: "Save failed" with the exception "disk
        /// full" is kept as "Save failed disk full".
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue((logLevel, formatter(state, exception) + (exception is null ? "" : " " + exception.Message)));
    }
}
