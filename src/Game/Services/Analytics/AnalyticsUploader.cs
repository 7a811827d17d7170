using System.Net;
using System.Text;
using engine;

namespace helper.firebase;

/// <summary>
/// Sends the recorded analytics lines to the backend's "analytics/{uid}" endpoint in batches, with the cloud token of
/// the signed-in user. Lines wait (up to a bound, oldest dropped first) while there is no user, token or connection;
/// a batch the backend refuses (a full quota, a bad line) is dropped, so one bad line never blocks the rest.
/// </summary>
public sealed class AnalyticsUploader
{
    public const int MAX_QUEUED = 1000;
    public const int MAX_BATCH = 100;

    private readonly HttpClient http;
    private readonly Func<string?> servicesUrl;
    private readonly Func<string?> userId;
    private readonly Func<string, CancellationToken, Task<string?>> tokenFor;
    private readonly Log? log;
    private readonly LinkedList<string> queue = new();
    private readonly object gate = new();
    private int dropped;
    private bool refusalWarned;

    public AnalyticsUploader(HttpClient http, Func<string?> servicesUrl, Func<string?> userId, Func<string, CancellationToken, Task<string?>> tokenFor, Log? log = null)
    {
        this.http = http;
        this.servicesUrl = servicesUrl;
        this.userId = userId;
        this.tokenFor = tokenFor;
        this.log = log;
    }

    /// <summary>The send in flight, if any (tests await it).</summary>
    public Task? Pending { get; private set; }

    public int QueuedCount
    {
        get { lock (gate) return queue.Count; }
    }

    public void Enqueue(string jsonLine)
    {
        lock (gate)
        {
            queue.AddLast(jsonLine);
            if (queue.Count > MAX_QUEUED)
            {
                queue.RemoveFirst();
                if (dropped++ == 0) log?.Warning($"Analytics upload: more than {MAX_QUEUED} events waiting; the oldest are dropped.");
            }
        }
    }

    /// <summary>Starts sending the next batch unless one is on its way; called from the frame loop.</summary>
    public void Flush()
    {
        if (Pending is { IsCompleted: false }) return;
        var url = servicesUrl();
        var uid = userId();
        if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(uid)) return;
        List<string> batch;
        lock (gate)
        {
            if (queue.Count == 0) return;
            batch = [];
            while (batch.Count < MAX_BATCH && queue.First is { } first)
            {
                batch.Add(first.Value);
                queue.RemoveFirst();
            }
        }

        Pending = SendAsync(new Uri(url.TrimEnd('/') + "/analytics/" + Uri.EscapeDataString(uid)), uid, batch);
    }

    private async Task SendAsync(Uri target, string uid, List<string> batch)
    {
        bool keep = true;
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            var token = await tokenFor(uid, cts.Token).ConfigureAwait(false);
            if (string.IsNullOrEmpty(token)) return;
            using var request = new HttpRequestMessage(HttpMethod.Post, target)
            {
                Content = new StringContent("[" + string.Join(",", batch) + "]", Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request, cts.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                keep = false;
                refusalWarned = false;
            }
            else if ((int)response.StatusCode is >= 400 and < 500 && response.StatusCode != HttpStatusCode.Unauthorized)
            {
                keep = false;
                if (!refusalWarned) log?.Warning($"Analytics upload refused ({(int)response.StatusCode}); {batch.Count} events dropped.");
                refusalWarned = true;
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException)
        {
            // Offline or the backend is busy: the batch goes back to the front and is tried again later.
        }
        finally
        {
            if (keep)
            {
                lock (gate)
                {
                    for (int i = batch.Count - 1; i >= 0; i--) queue.AddFirst(batch[i]);
                    while (queue.Count > MAX_QUEUED) queue.RemoveFirst();
                }
            }
        }
    }
}
