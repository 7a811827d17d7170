/*
 * Brings up the parts of a backend in the order they depend on each other: database, cluster silo,
 * game server, then HTTP services, each only if the options ask for it. StartAsync is the way to
 * obtain an instance, and it hands one out only when every requested part is running. If a step
 * fails, whatever has already started is shut down through DisposeAsync and the exception goes on
 * to the caller. DisposeAsync works on whichever fields are set, so it serves both a full and a
 * partial start.
 */
using System.Net;
using System.Net.Sockets;
using backend.content;
using backend.game;
using backend.services;
using backend.social;
using backend.storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace backend;

/// <summary>One running backend: the game server and the HTTP services, started together and stopped together.</summary>
public sealed class BackendHost : IAsyncDisposable
{
    private readonly ILoggerFactory loggerFactory;
    /// <summary>
    /// Null when HTTP is off: only the services' stores use it.
    /// </summary>
    private readonly SqlDatabase? database;
    private WebApplication? services;
    private GameServer? game;
    private cluster.ClusterSilo? silo;
    private IPEndPoint? gameEndPoint;
    private Uri? servicesUrl;

    /// <summary>
    /// True when StartAsync created the logger factory itself; one given in the options stays the
    /// caller's to dispose.
    /// </summary>
    private readonly bool ownsLogging;
    private bool disposed;
    /// <summary>
    /// Set as the last step of a start, so clearing up after a failed one does not log "Backend
    /// stopped".
    /// </summary>
    private bool started;

    private BackendHost(BackendOptions options, ILoggerFactory loggerFactory, bool ownsLogging, SqlDatabase? database)
    {
        this.ownsLogging = ownsLogging;
        Options = options;
        this.loggerFactory = loggerFactory;
        this.database = database;
    }

    /// <summary>
    /// The caller's own object, not a copy; StartAsync has replaced its two directories with
    /// absolute paths.
    /// </summary>
    public BackendOptions Options { get; }

    /// <summary>The game server's bound address (the real port when 0 was asked for).</summary>
    public IPEndPoint GameEndPoint => gameEndPoint ?? throw new InvalidOperationException("This backend runs no game server.");

    /// <summary>The root address of the HTTP services, ending in "/".</summary>
    public Uri ServicesUrl => servicesUrl ?? throw new InvalidOperationException("This backend runs no HTTP services.");

    /// <summary>
    /// The caller owns the returned host and must dispose it. The token is passed to the silo and
    /// HTTP starts only.
    /// </summary>
    public static async Task<BackendHost> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Files are served by absolute path; a relative --data-dir is taken from the working directory.
        options.DataDirectory = Path.GetFullPath(options.DataDirectory);
        options.AssetsDirectory = Path.GetFullPath(options.AssetsDirectory);
        bool ownsLogging = options.LoggerFactory is null;
        // The longest matching category prefix wins, so the Hosting and MembershipService filters
        // override the broader "Microsoft" and "Orleans" ones. A matching filter also beats the
        // minimum level: at Debug, "Microsoft" still logs from Warning up. None of this applies to
        // a factory the caller supplied.
        ILoggerFactory loggerFactory = options.LoggerFactory ?? LoggerFactory.Create(logging => logging
            .AddSimpleConsole(console => { console.SingleLine = true; console.TimestampFormat = "HH:mm:ss.fff "; })
            .SetMinimumLevel(options.MinimumLogLevel)
            .AddFilter("Microsoft", LogLevel.Warning)
            .AddFilter("Orleans", LogLevel.Warning)
            .AddFilter("Polly", LogLevel.Warning)
            // Who joined, who was suspected and who was declared dead: a silo's own log tells its failovers.
            .AddFilter("Orleans.Runtime.MembershipService", options.Cluster ? LogLevel.Information : LogLevel.Warning)
            // A failed start is thrown to the caller, which reports it in one line; the host's own copy is a stack trace.
            .AddFilter("Microsoft.Extensions.Hosting", LogLevel.None));
        ILogger logger = loggerFactory.CreateLogger("backend");
        SqlDatabase? database = null;
        // Declared outside the try so that the catch can tell whether a host already owns the
        // database and the factory.
        BackendHost? host = null;
        try
        {
            if (options.EnableHttp)
            {
                // Tokens and password hashes live here: for the backend's own user only.
                if (OperatingSystem.IsWindows())
                    Directory.CreateDirectory(options.DataDirectory);
                else
                    Directory.CreateDirectory(options.DataDirectory, BackendDatabase.OwnerOnlyDirectory);
                // Opened under the same EnableHttp test that guards the services below, which is
                // what makes database! valid there.
                database = OpenDatabase(options);
            }
            host = new BackendHost(options, loggerFactory, ownsLogging, database);

            if (options.Cluster)
                host.silo = await cluster.ClusterSilo.StartAsync(options, loggerFactory, ct);

            if (options.EnableGameServer)
            {
                try
                {
                    // The silo must be up by now, since the game server gets its room router from
                    // it; outside cluster mode it is given null.
                    host.game = GameServer.Start(options, loggerFactory, host.silo is null ? null : host.silo.RouterFor);
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
                {
                    // Names the flag and the settings key to change. Other socket errors miss the
                    // filter and pass through unchanged.
                    throw new PortInUseException("game server", options.BindAddress, options.GamePort, "--game-port", "GamePort", e);
                }
                // Read back from the server because port 0 lets the system choose: asked for 0 and
                // given 50123, it is 50123 that must be announced to the other silos.
                host.gameEndPoint = host.game.EndPoint;
                if (host.silo is not null)
                    await host.silo.AnnounceAsync(PublicGameAddress(options), host.gameEndPoint.Port);
            }

            if (options.EnableHttp)
            {
                // Content is built and expired tokens are purged before ServicesApp starts, so no
                // request is served ahead of them.
                var content = ContentPackages.Build(options.AssetsDirectory, Path.Combine(options.DataDirectory, "content"), logger);
                var tokens = new TokenStore(database!, options.Clock, TimeSpan.FromDays(options.TokenLifetimeDays));
                tokens.PurgeExpired();
                var context = new ServiceContext(
                    options,
                    tokens,
                    new JsonTreeStore(database!),
                    new AccountStore(database!, options.Clock, options.PasswordIterations),
                    new AppRequestStore(database!, options.Clock),
                    content,
                    () => host.gameEndPoint,
                    host.game?.Fair,
                    new AnalyticsStore(database!, options.Clock))
                {
                    GameServers = host.silo is null ? null : host.silo.LiveGameServers,
                };
                try
                {
                    (host.services, host.servicesUrl) = await ServicesApp.StartAsync(context, loggerFactory, ct);
                }
                catch (IOException e) when (e.InnerException is AddressInUseException)
                {
                    // Here a taken port arrives as an IOException wrapping AddressInUseException,
                    // not as the SocketException seen above. The outer catch then also stops a
                    // game server and silo that are already running.
                    throw new PortInUseException("HTTP services", options.BindAddress, options.HttpPort, "--http-port", "HttpPort", e);
                }
                logger.LogInformation("HTTP services at {Url}", host.servicesUrl);
            }
            host.started = true;
            return host;
        }
        catch
        {
            // Once built, the host owns the database and the factory and releases both; before
            // that they are only locals and are released by hand.
            if (host is not null)
                await host.DisposeAsync();
            else
            {
                database?.Dispose();
                if (ownsLogging)
                    loggerFactory.Dispose();
            }
            throw;
        }
    }

    /// <summary>
    /// Letter case is ignored, and the invariant culture keeps "SQLITE" matching on a Turkish
    /// system too. An empty setting follows Cluster; an unknown name such as "mysql" throws before
    /// any port is opened.
    /// </summary>
    private static SqlDatabase OpenDatabase(BackendOptions options) =>
        options.ServicesDatabase.ToLowerInvariant() switch
        {
            "postgres" => new PostgresDatabase(options.PostgresConnection),
            "sqlite" => new BackendDatabase(Path.Combine(options.DataDirectory, "backend.db")),
            "" => options.Cluster
                ? new PostgresDatabase(options.PostgresConnection)
                : new BackendDatabase(Path.Combine(options.DataDirectory, "backend.db")),
            _ => throw new ArgumentException($"\"ServicesDatabase\" is \"{options.ServicesDatabase}\"; it takes \"sqlite\", \"postgres\" or nothing."),
        };

    /// <summary>The game-server address a silo tells the others: the public address, else the bind address (loopback for all interfaces).</summary>
    private static string PublicGameAddress(BackendOptions options) =>
        !string.IsNullOrEmpty(options.PublicAddress) ? options.PublicAddress
        : options.BindAddress is "0.0.0.0" or "::" or "*" or "+" ? "127.0.0.1"
        : options.BindAddress;

    /// <summary>The running game server, for diagnostics and benchmarks in this assembly's friends.</summary>
    internal GameServer? Game => game;

    /// <summary>
    /// The flag is set before the first await, so a repeated call does nothing.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (disposed)
            return;
        disposed = true;
        bool wasRunning = started;
        if (game is not null)
        {
            // Stopped before the silo, because in cluster mode its rooms are reached through the
            // router the silo supplied.
            await game.DisposeAsync();
            game = null;
        }
        if (silo is not null)
        {
            await silo.DisposeAsync();
            silo = null;
        }
        if (services is not null)
        {
            // Stopped before the database is disposed, as the services' stores work on it.
            await services.StopAsync();
            await services.DisposeAsync();
            services = null;
        }
        database?.Dispose();
        // Logged before the factory goes, which has to be last.
        if (wasRunning)
            loggerFactory.CreateLogger("backend").LogInformation("Backend stopped");
        if (ownsLogging)
            loggerFactory.Dispose();
    }
}
