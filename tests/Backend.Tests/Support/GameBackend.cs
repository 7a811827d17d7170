using backend.game;
using Microsoft.Extensions.Logging;

namespace backend.tests.support;

/// <summary>A backend running only its game server, with short countdowns and ball intervals and a fixed seed.</summary>
public sealed class GameBackend : IAsyncDisposable
{
    private readonly TempDirectory data = new();
    private readonly List<TestGameClient> clients = [];

    public BackendHost Host { get; private set; } = null!;
    internal GameServer Server => Host.Game!;

    public static async Task<GameBackend> StartAsync(Action<BackendOptions>? change = null)
    {
        var backend = new GameBackend();
        var options = new BackendOptions
        {
            GamePort = 0,
            EnableHttp = false,
            DataDirectory = backend.data.Path,
            MinimumLogLevel = LogLevel.Warning,
            CountdownSeconds = 2,
            // Tests buy right after logging in and expect the tickets before the start: the countdown must outlast
            // that round trip on a busy machine (a 40 ms tick was overrun under load).
            CountdownTickMs = 250,
            StartDelayMs = 20,
            BallIntervalMs = 20,
            EndDelayMs = 60,
            Bots = 0,
            TicketsPerBingo = 1,
            RandomSeed = 1234,
        };
        change?.Invoke(options);
        backend.Host = await BackendHost.StartAsync(options);
        return backend;
    }

    public async Task<TestGameClient> ConnectAsync(System.Net.IPAddress? from = null)
    {
        var client = await TestGameClient.ConnectAsync(Host.GameEndPoint, from);
        clients.Add(client);
        return client;
    }

    /// <summary>Waits until the server's view of the player's seat satisfies the condition.</summary>
    public async Task WaitForSeatAsync(int playerId, Func<(bool Kept, bool Connected), bool> condition)
    {
        using var cts = new CancellationTokenSource(TestGameClient.Patience);
        while (!condition(await Server.SeatStateAsync(playerId)))
            await Task.Delay(10, cts.Token);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients)
            await client.DisposeAsync();
        await Host.DisposeAsync();
        data.Dispose();
    }
}
