/*
 * Starts and stops this process's Orleans silo and keeps a Redis hash that maps each silo to its
 * game server's address. StartAsync connects to Redis, builds the host around that one connection
 * and returns once the silo is running. RouterFor then ties in the game server, which the services
 * registered for the grains see as null until that call, and AnnounceAsync writes its address to
 * the hash. LiveGameServers joins the hash with the cluster's membership, so entries of silos that
 * are not active drop out. DisposeAsync undoes all this, closing Redis last because the silo still
 * uses it while stopping.
 */
using System.Net;
using backend.game;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Runtime;
using Orleans.Storage;
using StackExchange.Redis;

namespace backend.cluster;

/// <summary>
/// This process as one silo of the cluster: Orleans with membership and grain storage on Redis, the room grains,
/// and the record of which game-server address each live silo serves.
/// </summary>
public sealed class ClusterSilo : IAsyncDisposable
{
    private readonly IHost host;
    private readonly ConnectionMultiplexer redis;
    private readonly BackendOptions options;
    private readonly ILogger logger;
    private readonly WarningThrottle warnings = new();
    /// <summary>
    /// A Redis hash shared by the silos of one cluster id: the field is a silo's Name, the value
    /// its "address:port".
    /// </summary>
    private readonly RedisKey gameServersKey;
    private GameServer? game;
    private ClusterRouter? router;
    /// <summary>
    /// Null until AnnounceAsync runs; also the answer LiveGameServers falls back on when Redis
    /// fails.
    /// </summary>
    private string? announced;

    private ClusterSilo(IHost host, ConnectionMultiplexer redis, BackendOptions options, ILogger logger)
    {
        this.host = host;
        this.redis = redis;
        this.options = options;
        this.logger = logger;
        gameServersKey = $"bingo/{options.ClusterId}/game-servers";
    }

    /// <summary>This silo's name in the cluster: its silo address.</summary>
    public string Name => host.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress.ToParsableString();

    /// <summary>
    /// Throws IOException when Redis cannot be reached; the token covers only the start of the
    /// host, not the connecting.
    /// </summary>
    public static async Task<ClusterSilo> StartAsync(BackendOptions options, ILoggerFactory loggerFactory, CancellationToken ct)
    {
        ILogger logger = loggerFactory.CreateLogger("backend.cluster");
        ConfigurationOptions redisOptions = ConfigurationOptions.Parse(options.RedisConnection);
        // With this off, ConnectAsync can hand back a multiplexer that has no connection yet
        // instead of throwing, hence the IsConnected check below.
        redisOptions.AbortOnConnectFail = false;
        ConnectionMultiplexer redis;
        try
        {
            redis = await ConnectionMultiplexer.ConnectAsync(redisOptions);
        }
        catch (RedisConnectionException e)
        {
            throw new IOException($"Redis at {options.RedisConnection} is not reachable: {e.Message}", e);
        }
        if (!redis.IsConnected)
        {
            await redis.DisposeAsync();
            throw new IOException($"Redis at {options.RedisConnection} is not reachable (\"RedisConnection\" in the settings file).");
        }
        // Declared ahead of the host because the SiloServices factory captures the variable, not
        // its value; it is filled in after Build and before the host starts.
        ClusterSilo? silo = null;
        IHost host = Host.CreateDefaultBuilder()
            .UseContentRoot(AppContext.BaseDirectory)
            .ConfigureLogging(logging => logging.ClearProviders())
            .ConfigureServices(services =>
            {
                services.AddSingleton(loggerFactory);
                services.AddSingleton(options);
                // The factory runs when SiloServices is first resolved, and its two delegates read
                // the game at each call: before RouterFor a called ball is not logged and the fair
                // archive is null.
                services.AddSingleton(_ => new SiloServices(options, logger, silo!.warnings, (room, number, due) =>
                    silo!.game?.BallLog?.Add(room.Id, room.MatchNumber, number, due, GameLoop.NowMs), () => silo!.game?.Fair));
            })
            .UseOrleans(orleans =>
            {
                IPAddress address = services.ServicesApp.ParseBind(options.BindAddress);
                if (IPAddress.Any.Equals(address))
                    address = IPAddress.Loopback;
                orleans.Configure<ClusterOptions>(o =>
                {
                    o.ClusterId = options.ClusterId;
                    o.ServiceId = "bingo";
                });
                orleans.Configure<EndpointOptions>(o =>
                {
                    // A set PublicAddress must be a literal IP, as Parse rejects host names.
                    o.AdvertisedIPAddress = string.IsNullOrEmpty(options.PublicAddress) ? address : IPAddress.Parse(options.PublicAddress);
                    o.SiloPort = options.SiloPort;
                    // Port 0 turns the Orleans client gateway off, so only silos connect here.
                    o.GatewayPort = 0;
                    o.SiloListeningEndpoint = new IPEndPoint(address, options.SiloPort);
                });
                orleans.Configure<ClusterMembershipOptions>(o => ClusterTuning.Apply(o, options));
                // A room on a silo that stopped answering fails its callers within seconds, not the default half
                // minute: their connections then close and the players resume wherever the room runs next.
                orleans.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(5));
                orleans.UseRedisClustering(o =>
                {
                    o.ConfigurationOptions = redisOptions;
                    // Membership and grain storage both run on the multiplexer opened above, which
                    // this class disposes itself.
                    o.CreateMultiplexer = _ => Task.FromResult<(IConnectionMultiplexer, bool)>((redis, true));
                });
                orleans.AddRedisGrainStorage(ClusterStorage.Name, (Microsoft.Extensions.Options.OptionsBuilder<Orleans.Persistence.RedisStorageOptions> o) => o.Configure<IServiceProvider>((storage, provider) =>
                {
                    storage.ConfigurationOptions = redisOptions;
                    storage.CreateMultiplexer = _ => Task.FromResult<(IConnectionMultiplexer, bool)>((redis, true));
                    // Binary, so the stored rooms keep their observer references as they are.
                    storage.GrainStorageSerializer = new OrleansGrainStorageSerializer(provider.GetRequiredService<Orleans.Serialization.Serializer>());
                }));
            })
            .Build();
        // Must come before StartAsync, since grains may activate and resolve SiloServices as soon
        // as the silo runs.
        silo = new ClusterSilo(host, redis, options, logger);
        try
        {
            await host.StartAsync(ct);
        }
        catch
        {
            // No caller holds the silo yet, so the host and the connection are released here.
            host.Dispose();
            await redis.DisposeAsync();
            throw;
        }
        logger.LogInformation("Silo {Silo} joined cluster \"{Cluster}\"", silo.Name, options.ClusterId);
        return silo;
    }

    /// <summary>Makes the game server's router to the room grains; given to <see cref="GameServer.Start"/>.</summary>
    public IRoomRouter RouterFor(GameServer server)
    {
        game = server;
        router = new ClusterRouter(server.Loop, host.Services.GetRequiredService<IGrainFactory>(), Name, logger, warnings);
        return router;
    }

    /// <summary>Records the address players reach this silo's game server at, for the services of every silo to hand out.</summary>
    public async Task AnnounceAsync(string address, int port)
    {
        // Set before the write, so this silo still lists its own server if the write fails.
        announced = $"{address}:{port}";
        await redis.GetDatabase().HashSetAsync(gameServersKey, Name, announced);
    }

    /// <summary>The game-server addresses of the silos the cluster counts as live, this silo's first.</summary>
    public IReadOnlyList<string> LiveGameServers()
    {
        var membership = host.Services.GetRequiredService<IClusterMembershipService>();
        // A silo that crashed leaves its hash entry behind. A restarted one has a new generation
        // in its silo address, so the old entry matches no active member.
        var live = membership.CurrentSnapshot.Members.Values
            .Where(m => m.Status == SiloStatus.Active)
            .Select(m => m.SiloAddress.ToParsableString())
            .ToHashSet();
        HashEntry[] all;
        try
        {
            all = redis.GetDatabase().HashGetAll(gameServersKey);
        }
        catch (RedisException e)
        {
            if (warnings.TryPass("game servers unreadable", out int suppressed))
                logger.LogWarning("Cannot read the silos' game servers: {Error} ({Suppressed} more not logged)", e.Message, suppressed);
            return announced is null ? [] : [announced];
        }
        var servers = all.Where(e => live.Contains(e.Name.ToString())).Select(e => e.Value.ToString()).Order(StringComparer.Ordinal).ToList();
        // The servers are in ordinal order; this silo's own goes at the end if the hash or the
        // membership snapshot did not yield it.
        if (announced is not null && !servers.Contains(announced))
            servers.Add(announced);
        return servers;
    }

    public async ValueTask DisposeAsync()
    {
        router?.Dispose();
        try
        {
            // Needs the host still undisposed, because Name is read from its services.
            await redis.GetDatabase().HashDeleteAsync(gameServersKey, Name);
        }
        catch (RedisException)
        {
            // Gone with Redis: the live-silo filter leaves it out all the same.
        }
        try
        {
            // Rooms deactivating during the stop save their last state through Redis, so the
            // connection has to outlive this call.
            await host.StopAsync(TimeSpan.FromSeconds(10));
        }
        finally
        {
            host.Dispose();
            await redis.DisposeAsync();
        }
    }
}
