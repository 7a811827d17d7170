using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;

namespace backend;

/// <summary>Every setting of the backend process: ports, data folder, match rules and the served remote configuration.</summary>
public sealed class BackendOptions
{
    public int GamePort { get; set; } = 7777;
    public int HttpPort { get; set; } = 7780;
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>Address handed to clients in the remote configuration; empty means the bind address (or the request's host when bound to all interfaces).</summary>
    public string PublicAddress { get; set; } = "";

    public string DataDirectory { get; set; } = DefaultDataDirectory();
    public string AssetsDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public bool EnableGameServer { get; set; } = true;
    public bool EnableHttp { get; set; } = true;
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    // Match cycle.
    public int CountdownSeconds { get; set; } = 20;
    /// <summary>Length of one countdown second in milliseconds; only tests shorten it.</summary>
    public int CountdownTickMs { get; set; } = 1000;
    public int BallIntervalMs { get; set; } = 4000;
    public int EndDelayMs { get; set; } = 5000;
    public int StartDelayMs { get; set; } = 2000;
    public int JoinWindowBalls { get; set; } = 5;
    public int RoomCapacity { get; set; } = 20;
    public int Bots { get; set; } = 3;
    public int MinBingos { get; set; } = 1;
    public int MaxBingos { get; set; } = 30;
    /// <summary>One bingo is offered per this many tickets in play.</summary>
    public int TicketsPerBingo { get; set; } = 3;
    public int BotDaubDelayMinMs { get; set; } = 400;
    public int BotDaubDelayMaxMs { get; set; } = 1500;
    public int BotClaimDelayMinMs { get; set; } = 800;
    public int BotClaimDelayMaxMs { get; set; } = 2500;
    public int ResumeGraceSeconds { get; set; } = 30;
    /// <summary>A connection that has not logged in (or resumed) within this time is closed.</summary>
    public int LoginTimeoutSeconds { get; set; } = 30;
    /// <summary>Game connections held at once; 0 takes as many as the process's descriptor limit leaves room for.</summary>
    public int MaxConnections { get; set; }
    /// <summary>HTTP connections held at once; 0 takes an eighth of the descriptor limit (16 to 1,024), kept apart from the game connections.</summary>
    public int MaxHttpConnections { get; set; }
    /// <summary>A connection whose frame has begun to arrive but is not complete within this time is closed.</summary>
    public int PartialFrameTimeoutSeconds { get; set; } = 10;
    public int TutorialCountdownSeconds { get; set; } = 5;
    public int TutorialBots { get; set; } = 2;
    public string MinClientVersion { get; set; } = "0.1";
    public int MaxNameLength { get; set; } = 32;
    /// <summary>Requests a connection may send per second on average; a burst of twice as many is allowed.</summary>
    public int MaxRequestsPerSecond { get; set; } = 40;
    /// <summary>Names the computer players take, in turn.</summary>
    public List<string> BotNames { get; set; } =
        ["Maya", "Oliver", "Priya", "Lucas", "Amara", "Noah", "Sofia", "Arjun", "Chloe", "Mateo", "Leila", "Ethan"];
    /// <summary>Computer players pick avatar ids from 0 up to this count (exclusive).</summary>
    public int BotAvatarCount { get; set; } = 8;
    /// <summary>Fixed seed for test runs: each match's seed becomes a hash of it, the room and the match; null draws a fresh secure seed per match.</summary>
    public int? RandomSeed { get; set; }
    /// <summary>Diagnostics for load runs: a file to list every ball's scheduled and sent time in; empty writes none.</summary>
    public string BallLogPath { get; set; } = "";

    // Cluster mode: this process is one silo of several; rooms are grains, membership and rooms live in Redis and the
    // services' data in PostgreSQL.
    public bool Cluster { get; set; }
    /// <summary>Silos with the same id form one cluster.</summary>
    public string ClusterId { get; set; } = "bingo";
    /// <summary>StackExchange.Redis configuration of the cluster's Redis.</summary>
    public string RedisConnection { get; set; } = "127.0.0.1:6379";
    /// <summary>Npgsql connection string of the services' database in cluster mode.</summary>
    public string PostgresConnection { get; set; } = "Host=127.0.0.1;Port=5432;Username=bingo;Database=bingo";
    /// <summary>Where the services keep their data: "sqlite" (a file in the data folder), "postgres" (<see cref="PostgresConnection"/>), or empty for PostgreSQL in cluster mode and SQLite otherwise.</summary>
    public string ServicesDatabase { get; set; } = "";
    /// <summary>The port silos talk to each other on; each silo on one machine needs its own.</summary>
    public int SiloPort { get; set; } = 11111;
    /// <summary>How long a silo waits for another's answer to a liveness probe.</summary>
    public int ClusterProbeTimeoutMs { get; set; } = 1000;
    /// <summary>Probes in a row a silo may miss before it is suspected.</summary>
    public int ClusterMissedProbes { get; set; } = 3;
    /// <summary>Suspicions from this many silos declare a silo dead.</summary>
    public int ClusterDeathVotes { get; set; } = 2;

    // Services.
    public int TokenLifetimeDays { get; set; } = 30;
    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>Game services' remote keys; "ip", "port" and "time_url" are filled with this backend's own when absent or empty.</summary>
    public JsonObject GameServicesConfig { get; set; } = new()
    {
        ["ip"] = "", ["port"] = 0, ["spin_break_time"] = 5, ["time_url"] = "", ["show_update"] = false,
        ["live_version"] = "", ["rate_after_bingos"] = 8, ["android_notification_time"] = "1440;1440;2880;2880",
        ["odd_even_unlock_level"] = 7, ["odd_even_price"] = 2.0, ["ads_service"] = 0, ["stop_hint_level"] = 6,
        ["privacy_policy_url"] = "", ["ads_delay_time"] = 0.1,
    };

    /// <summary>Cloud provider's remote keys; "ip_address", "port", "secondary_ip" and "secondary_port" are filled likewise.</summary>
    public JsonObject CloudConfig { get; set; } = new()
    {
        ["ip_address"] = "", ["port"] = 0, ["secondary_ip"] = "", ["secondary_port"] = 0, ["mediation_service"] = 0,
    };

    /// <summary>Where the backend logs; null logs to the console at <see cref="MinimumLogLevel"/>. A given factory is not disposed.</summary>
    [JsonIgnore]
    public ILoggerFactory? LoggerFactory { get; set; }

    /// <summary>
    /// A socket already bound and listening for the HTTP services, whose address the caller knew before the backend
    /// started (the embedded backend starts beside the game's window); the backend takes it over. Null binds
    /// <see cref="BindAddress"/> and <see cref="HttpPort"/>.
    /// </summary>
    [JsonIgnore]
    public System.Net.Sockets.Socket? HttpListenSocket { get; set; }

    /// <summary>Wall clock of the services and the game server; tests replace it.</summary>
    [JsonIgnore]
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Read from beside the program when no --settings file is named.</summary>
    public const string DefaultSettingsFile = "backend.settings.json";

    private static readonly JsonSerializerOptions SettingsJson = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Bingo", "backend");

    /// <summary>Reads a JSON settings file whose keys are the property names of this class.</summary>
    public static BackendOptions FromSettingsFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new ArgumentException($"Cannot read settings file '{path}': {e.Message}", e); }
        catch (UnauthorizedAccessException e) { throw new ArgumentException($"Cannot read settings file '{path}': {e.Message}", e); }
        try
        {
            return JsonSerializer.Deserialize<BackendOptions>(text, SettingsJson) ?? new BackendOptions();
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"Settings file '{path}' is not valid: {e.Message}", e);
        }
    }
}
