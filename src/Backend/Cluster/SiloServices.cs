using backend.game;
using Microsoft.Extensions.Logging;

namespace backend.cluster;

/// <summary>What the grains of one silo share: the settings, the log and the ball log of the load runs.</summary>
public sealed class SiloServices(BackendOptions options, ILogger logger, WarningThrottle warnings, Action<Room, int, double>? ballCalled)
{
    public BackendOptions Options { get; } = options;
    public ILogger Logger { get; } = logger;
    public WarningThrottle Warnings { get; } = warnings;
    public Action<Room, int, double>? BallCalled { get; } = ballCalled;
}
