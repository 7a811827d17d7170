using Microsoft.Extensions.Hosting;

namespace backend.services;

/// <summary>
/// A host lifetime that leaves the process's signals alone: the backend may live inside the game's process, and its
/// own program stops it on Ctrl+C or SIGTERM.
/// </summary>
internal sealed class PassiveLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
