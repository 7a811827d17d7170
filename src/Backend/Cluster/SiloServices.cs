using backend.game;
using Microsoft.Extensions.Logging;

namespace backend.cluster;

/// <summary>What the grains of one silo share: the settings, the log, the ball log of the load runs and the fair-draw archive.</summary>
public sealed class SiloServices(BackendOptions options, ILogger logger, WarningThrottle warnings, Action<Room, int, double>? ballCalled, Func<FairArchive?> fairArchive)
{
    public BackendOptions Options { get; } = options;
    public ILogger Logger { get; } = logger;
    public WarningThrottle Warnings { get; } = warnings;
    public Action<Room, int, double>? BallCalled { get; } = ballCalled;

    /// <summary>Where this silo's rooms record their finished matches for its services to publish.</summary>
    public FairArchive? FairArchive => fairArchive();
}
