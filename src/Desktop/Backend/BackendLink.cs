using System.Net;
using System.Net.Sockets;
using backend;
using desktop.commandline;
using engine;
using Microsoft.Extensions.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace desktop.backendlink;

/// <summary>
/// Where the game finds its server and services: the backend started inside this process on free loopback
/// ports (the default, so the game plays offline), or a remote one named on the command line.
/// </summary>
public sealed class BackendLink : IDisposable
{
    private readonly BackendHost? embedded;
    private readonly ILoggerFactory? loggerFactory;

    private BackendLink(string servicesUrl, string? gameHost, int gamePort, BackendHost? embedded, ILoggerFactory? loggerFactory)
    {
        ServicesUrl = servicesUrl;
        GameHost = gameHost;
        GamePort = gamePort;
        this.embedded = embedded;
        this.loggerFactory = loggerFactory;
    }

    /// <summary>Root address of the HTTP services, without a trailing "/".</summary>
    public string ServicesUrl { get; }

    /// <summary>The game server named on the command line; null when the services' configuration says where it is.</summary>
    public string? GameHost { get; }

    public int GamePort { get; }

    public bool IsEmbedded => embedded is not null;

    /// <summary>The embedded game server's address; only when it runs.</summary>
    public System.Net.IPEndPoint GameEndPoint => embedded?.GameEndPoint ?? throw new InvalidOperationException("No embedded game server runs.");

    /// <summary>
    /// Connects to what the options name. With --services the remote services are used as they are; with only
    /// --server the embedded backend serves the HTTP side and hands out that server's address; with neither the
    /// embedded backend runs both.
    /// </summary>
    /// <param name="httpSocket">A socket from <see cref="ListenForServices"/>: the services take it over, so their address was known before they started.</param>
    public static BackendLink Start(DesktopOptions options, string dataDirectory, string assetsDirectory, Log log, Socket? httpSocket = null)
    {
        if (options.ServicesUrl is not null)
        {
            log.Info($"Using the services at {options.ServicesUrl}" + (options.ServerHost is null ? "." : $" and the game server {options.ServerHost}:{options.ServerPort}."));
            var services = Trim(options.ServicesUrl);
            if (options.ServerHost is not null)
            {
                return new BackendLink(services, options.ServerHost, options.ServerPort ?? 0, null, null);
            }

            // A scene opened directly (a level, the map) boots before any remote configuration arrives: ask the
            // services where their game server is now, as the configuration would say later.
            var (host, port) = AskGameServer(services, log);
            return new BackendLink(services, host, port, null, null);
        }

        // A settings file brings its match rules and served configuration; where the backend listens and keeps its
        // data stays the embedded one's, so a file written for a stand-alone server cannot take a fixed port here.
        var backendOptions = options.BackendSettingsPath is null ? new BackendOptions() : BackendOptions.FromSettingsFile(options.BackendSettingsPath);
        backendOptions.GamePort = 0;
        backendOptions.HttpPort = 0;
        backendOptions.BindAddress = "127.0.0.1";
        backendOptions.PublicAddress = string.Empty;
        backendOptions.DataDirectory = Path.Combine(dataDirectory, "backend");
        backendOptions.AssetsDirectory = assetsDirectory;
        backendOptions.EnableGameServer = options.ServerHost is null;
        backendOptions.EnableHttp = true;
        backendOptions.HttpListenSocket = httpSocket;
        if (options.BackendSettingsPath is not null)
        {
            log.Info($"Embedded backend settings from {options.BackendSettingsPath}.");
        }

        if (options.ServerHost is not null)
        {
            backendOptions.GameServicesConfig["ip"] = options.ServerHost;
            backendOptions.GameServicesConfig["port"] = options.ServerPort ?? 0;
            backendOptions.CloudConfig["ip_address"] = options.ServerHost;
            backendOptions.CloudConfig["port"] = options.ServerPort ?? 0;
        }

        var factory = LoggerFactory.Create(logging => logging
            .AddProvider(new EngineLoggerProvider(log))
            .SetMinimumLevel(LogLevel.Information)
            .AddFilter("Microsoft", LogLevel.Warning));
        backendOptions.LoggerFactory = factory;
        try
        {
            // Start-up happens once, before the first frame, on a thread with no synchronisation context.
            var host = BackendHost.StartAsync(backendOptions).GetAwaiter().GetResult();
            var game = options.ServerHost is null ? $"game server on port {host.GameEndPoint.Port}" : $"game server {options.ServerHost}:{options.ServerPort}";
            log.Info($"Embedded backend: services at {host.ServicesUrl}, {game}.");
            return new BackendLink(Trim(host.ServicesUrl), options.ServerHost, options.ServerPort ?? 0, host, factory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            factory.Dispose();
            throw new BackendStartException($"The game's backend cannot start: its data in \"{backendOptions.DataDirectory}\" cannot be written ({e.Message}).", e);
        }
        catch
        {
            factory.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Binds a loopback socket for the embedded services and listens on it, so the game knows their address at once and
    /// its first requests wait in the socket's queue while the backend starts beside the window.
    /// </summary>
    public static Socket ListenForServices(out string servicesUrl)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            servicesUrl = $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}";
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Reads a backend settings file as the embedded backend will; false with the reason when it cannot be used.</summary>
    public static bool TryCheckSettings(string path, out string problem)
    {
        try
        {
            BackendOptions.FromSettingsFile(path);
            problem = string.Empty;
            return true;
        }
        catch (ArgumentException e)
        {
            problem = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        loggerFactory?.Dispose();
    }

    private static string Trim(Uri url) => url.ToString().TrimEnd('/');

    /// <summary>How long the start waits for the services to name their game server.</summary>
    public static readonly TimeSpan AskTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The game server the services' configuration names ("ip", "port"); (null, 0) when they do not answer.</summary>
    private static (string? Host, int Port) AskGameServer(string servicesUrl, Log log)
    {
        var url = servicesUrl + "/config/game-services";
        try
        {
            using var http = new HttpClient { Timeout = AskTimeout };
            using var document = System.Text.Json.JsonDocument.Parse(http.GetStringAsync(url).GetAwaiter().GetResult());
            var root = document.RootElement;
            if (root.TryGetProperty("ip", out var ip) && ip.ValueKind == System.Text.Json.JsonValueKind.String && ip.GetString() is { Length: > 0 } host
                && root.TryGetProperty("port", out var portValue) && portValue.TryGetInt32(out var port) && port is > 0 and <= 65535)
            {
                log.Info($"The services name the game server {host}:{port}.");
                return (host, port);
            }

            log.Warning($"The services at {servicesUrl} name no game server; the game uses the one its configuration gives later.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or InvalidOperationException)
        {
            log.Warning($"The services at {servicesUrl} did not say where the game server is ({e.Message}); the game uses the one its configuration gives later.");
        }

        return (null, 0);
    }
}
