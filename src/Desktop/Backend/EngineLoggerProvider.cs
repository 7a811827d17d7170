/*
 * Connects Microsoft.Extensions.Logging to the game's Log. The logging framework asks the provider
 * for a logger per category, and each logger folds category, message and exception into one line,
 * then picks the Log method by level. The loggers hold no state beyond the shared Log and their
 * category.
 */
using engine;
using Microsoft.Extensions.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace desktop.backendlink;

/// <summary>Sends the embedded backend's log lines into the game's log, so one file tells the whole story.</summary>
public sealed class EngineLoggerProvider(Log log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new EngineLogger(log, categoryName);

    /// <summary>
    /// Nothing to release: the Log is passed in and stays in its owner's hands, so it remains
    /// usable after the provider is gone.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class EngineLogger(Log log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Only the exception's type and message are kept, without a stack trace: "[Db] Save
            // failed (IOException: disk full)".
            var text = $"[{category}] {formatter(state, exception)}" + (exception is null ? "" : $" ({exception.GetType().Name}: {exception.Message})");
            switch (logLevel)
            {
                case LogLevel.Critical or LogLevel.Error:
                    log.Error(text);
                    break;
                case LogLevel.Warning:
                    log.Warning(text);
                    break;
                case LogLevel.Information:
                    log.Info(text);
                    break;
                // Debug and Trace both end up here.
                default:
                    log.Debug(text);
                    break;
            }
        }
    }
}
