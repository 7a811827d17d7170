using System.Globalization;
using System.Text.Json;
using engine;

namespace helper.firebase;

/// <summary>Appends every analytics request raised on <see cref="CloudEventManager"/> to "analytics.jsonl" in the data directory, one JSON line each.</summary>
/// <remarks>
/// A line is {"name": ..., "parameters": {...}, "time": "&lt;ISO 8601 UTC&gt;"}. Custom events carry their statistics,
/// a single custom event its one text parameter, a reward event "Source" then its items and statistics (named
/// "earn_virtual_currency"), a purchase "currency", "price" and "item" then its statistics (named "Purchase").
/// </remarks>
public sealed class AnalyticsFileSink : IDisposable
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string REWARD_EVENT_NAME = "earn_virtual_currency";
    public const string PURCHASE_EVENT_NAME = "Purchase";

    private readonly IClock clock;
    private readonly Log? log;
    private readonly MemoryStream buffer = new();
    private bool warned;
    private bool disposed;

    private AnalyticsFileSink(string filePath, IClock clock, Log? log)
    {
        FilePath = filePath;
        this.clock = clock;
        this.log = log;
        CloudEventManager.AddLogCustomEvent(OnCustomEvent);
        CloudEventManager.AddLogSingleCustomEvent(OnSingleCustomEvent);
        CloudEventManager.AddLogRewardEarnEvent(OnRewardEarnEvent);
        CloudEventManager.AddLogPurchaseEvent(OnPurchaseEvent);
    }

    public string FilePath { get; }

    /// <summary>Starts recording into the data directory's "analytics.jsonl"; dispose to stop.</summary>
    public static AnalyticsFileSink Start(string dataDirectory, IClock clock, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(clock);
        return new AnalyticsFileSink(Path.Combine(dataDirectory, FILE_NAME), clock, log);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        CloudEventManager.RemoveLogCustomEvent(OnCustomEvent);
        CloudEventManager.RemoveLogSingleCustomEvent(OnSingleCustomEvent);
        CloudEventManager.RemoveLogRewardEarnEvent(OnRewardEarnEvent);
        CloudEventManager.RemoveLogPurchaseEvent(OnPurchaseEvent);
    }

    private void OnCustomEvent(string eventType, Dictionary<string, int>? stats) =>
        Append(eventType, writer => WriteInts(writer, stats));

    private void OnSingleCustomEvent(string eventType, string parameter, string parameterValue) =>
        Append(eventType, writer =>
        {
            if (!string.IsNullOrEmpty(parameter)) writer.WriteString(parameter, parameterValue);
        });

    private void OnRewardEarnEvent(string source, Dictionary<string, int> rewardItems, Dictionary<string, int> stats) =>
        Append(REWARD_EVENT_NAME, writer =>
        {
            writer.WriteString("Source", source);
            WriteInts(writer, rewardItems);
            WriteInts(writer, stats);
        });

    private void OnPurchaseEvent(string currency, string price, string purchaseItem, Dictionary<string, int> stats) =>
        Append(PURCHASE_EVENT_NAME, writer =>
        {
            writer.WriteString("currency", currency);
            writer.WriteString("price", price);
            writer.WriteString("item", purchaseItem);
            WriteInts(writer, stats);
        });

    private static void WriteInts(Utf8JsonWriter writer, Dictionary<string, int>? values)
    {
        if (values is null) return;
        foreach (var (key, value) in values) writer.WriteNumber(key, value);
    }

    private void Append(string name, Action<Utf8JsonWriter> writeParameters)
    {
        buffer.SetLength(0);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteStartObject("parameters");
            writeParameters(writer);
            writer.WriteEndObject();
            writer.WriteString("time", clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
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
            // Analytics never stop the game; say it once per failing stretch.
            if (!warned) log?.Warning($"Analytics cannot be written to {FilePath}: {e.Message}");
            warned = true;
        }
    }
}
