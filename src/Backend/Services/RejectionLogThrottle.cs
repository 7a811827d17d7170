using backend.game;
using Microsoft.Extensions.Logging;

namespace backend.services;

/// <summary>
/// The logger factory Kestrel gets: as the game server does for its refusals, it lets one "connection rejected" line
/// through a second and counts the rest, so a flood of HTTP connections over the cap costs a line a second, not one
/// per connection. Every other line passes untouched; the factory it wraps is not disposed.
/// </summary>
internal sealed class RejectionLogThrottle(ILoggerFactory inner) : ILoggerFactory
{
    private const string KestrelConnections = "Microsoft.AspNetCore.Server.Kestrel.Connections";
    // Kestrel's event for a connection closed at once because the connection cap is reached.
    private const int ConnectionRejected = 24;

    private readonly WarningThrottle throttle = new();

    public ILogger CreateLogger(string categoryName)
    {
        ILogger logger = inner.CreateLogger(categoryName);
        return categoryName == KestrelConnections ? new Throttled(logger, throttle) : logger;
    }

    public void AddProvider(ILoggerProvider provider) => inner.AddProvider(provider);

    public void Dispose()
    {
    }

    private sealed class Throttled(ILogger inner, WarningThrottle throttle) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (eventId.Id != ConnectionRejected)
            {
                inner.Log(logLevel, eventId, state, exception, formatter);
                return;
            }
            if (!throttle.TryPass("connection rejected", out int suppressed))
                return;
            inner.Log(logLevel, eventId, state, exception, (s, e) => formatter(s, e) + $" ({suppressed} more rejections not logged)");
        }
    }
}
