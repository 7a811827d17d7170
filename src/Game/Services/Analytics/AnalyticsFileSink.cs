using System.Globalization;
using System.Text;
using System.Text.Json;
using engine;
using helper.fb;

namespace helper.firebase;

/// <summary>The desktop's analytics service: every event becomes one JSON line in "analytics.jsonl" in the data directory, and goes to the backend when an uploader is set.</summary>
/// <remarks>
/// A line is {"name": ..., "parameters": {...}, "time": "&lt;ISO 8601 UTC&gt;"}; app events (the social network's
/// milestones) carry "service": "app_events" after their parameters. Writing never stops the game: a failing file
/// is said once per failing stretch.
/// </remarks>
public sealed class AnalyticsFileSink : IAnalyticsService, IAppEventService
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string APP_OPEN_EVENT_NAME = "app_open";
    public const string REWARD_EVENT_NAME = "earn_virtual_currency";
    public const string APP_EVENTS_SERVICE = "app_events";

    /// <summary>Batches go to the backend at most this often, as events arrive.</summary>
    public const double UPLOAD_INTERVAL_SECONDS = 1;

    private readonly IClock clock;
    private readonly Log? log;
    private readonly MemoryStream buffer = new();
    private bool warned;
    private DateTime lastFlush;

    private AnalyticsFileSink(string filePath, IClock clock, Log? log)
    {
        FilePath = filePath;
        this.clock = clock;
        this.log = log;
    }

    public string FilePath { get; }

    public string AppOpenEventName => APP_OPEN_EVENT_NAME;

    public string EarnVirtualCurrencyEventName => REWARD_EVENT_NAME;

    /// <summary>False until the game enables collection; events are recorded either way (the desktop has no consent switch of its own).</summary>
    public bool CollectionEnabled { get; private set; }

    /// <summary>Sends every recorded line on to the backend, when set.</summary>
    public AnalyticsUploader? Uploader { get; set; }

    /// <summary>Records into the data directory's "analytics.jsonl".</summary>
    public static AnalyticsFileSink Start(string dataDirectory, IClock clock, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(clock);
        return new AnalyticsFileSink(Path.Combine(dataDirectory, FILE_NAME), clock, log);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    /// <summary>Sends what waits for the backend, waiting up to <paramref name="timeout"/> (at exit, when no later event would).</summary>
    public void FlushUploads(TimeSpan timeout)
    {
        if (Uploader is null) return;
        for (int round = 0; round < 10 && Uploader.QueuedCount > 0; round++)
        {
            var before = Uploader.QueuedCount;
            Uploader.Flush();
            if (Uploader.Pending is { } pending && !pending.Wait(timeout)) return;
            if (Uploader.QueuedCount >= before) return; // no progress: offline or not signed in
        }
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Append(name, parameters, service: null);

    public void LogAppEvent(string name) => Append(name, [], APP_EVENTS_SERVICE);

    private void Append(string name, IReadOnlyList<AnalyticsParameter> parameters, string? service)
    {
        buffer.SetLength(0);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                if (p.Text is not null) writer.WriteString(p.Name, p.Text);
                else writer.WriteNumber(p.Name, p.Number);
            }
            writer.WriteEndObject();
            if (service is not null) writer.WriteString("service", service);
            writer.WriteString("time", clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }

        if (Uploader is not null)
        {
            Uploader.Enqueue(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
            if ((clock.UtcNow - lastFlush).TotalSeconds >= UPLOAD_INTERVAL_SECONDS)
            {
                lastFlush = clock.UtcNow;
                Uploader.Flush();
            }
        }

        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            warned = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) log?.Warning($"Analytics cannot be written to {FilePath}: {e.Message}");
            warned = true;
        }
    }
}
