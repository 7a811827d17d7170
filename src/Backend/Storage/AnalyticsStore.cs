namespace backend.storage;

/// <summary>Keeps each user's analytics events, append-only, up to a fixed number of bytes per user.</summary>
public sealed class AnalyticsStore(SqlDatabase database, TimeProvider clock, long quotaBytes = AnalyticsStore.DEFAULT_QUOTA_BYTES)
{
    public const long DEFAULT_QUOTA_BYTES = 1024 * 1024;

    public long QuotaBytes { get; } = quotaBytes;

    /// <summary>Appends the events (each one JSON text) unless they would take the user past the quota; false then, and nothing is stored.</summary>
    public bool TryAppend(string uid, IReadOnlyList<string> events)
    {
        long adding = events.Sum(e => (long)System.Text.Encoding.UTF8.GetByteCount(e));
        lock (database.Gate)
        {
            using var transaction = database.BeginTransaction();
            using (var used = database.Command("SELECT COALESCE(SUM(" + database.ByteLength("json") + "), 0) FROM analytics_events WHERE uid = $uid", ("$uid", uid)))
            {
                used.Transaction = transaction;
                if (Convert.ToInt64(used.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) + adding > QuotaBytes) return false;
            }

            long now = clock.GetUtcNow().ToUnixTimeSeconds();
            foreach (var json in events)
            {
                using var insert = database.Command("INSERT INTO analytics_events (uid, json, received) VALUES ($uid, $json, $received)",
                    ("$uid", uid), ("$json", json), ("$received", now));
                insert.Transaction = transaction;
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
            return true;
        }
    }

    /// <summary>The user's events in the order they arrived.</summary>
    public IReadOnlyList<string> Read(string uid)
    {
        lock (database.Gate)
        {
            using var command = database.Command("SELECT json FROM analytics_events WHERE uid = $uid ORDER BY seq", ("$uid", uid));
            using var reader = command.ExecuteReader();
            var events = new List<string>();
            while (reader.Read()) events.Add(reader.GetString(0));
            return events;
        }
    }
}
