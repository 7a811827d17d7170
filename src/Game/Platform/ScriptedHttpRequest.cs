/*
 * Imitates a web request without any network: a test ends it by calling Complete or Fail, and the
 * code under test polls it like a real one. Time comes from the injected clock, and the time-out
 * is evaluated only when Status is read, directly or through IsDone. Complete, Fail and Abort
 * check IsDone first, so the first outcome, including an expired time-out, is kept.
 */
using System.Text;

namespace helper.network;

/// <summary>A request of <see cref="ScriptedHttpService"/>, answered by the test.</summary>
public sealed class ScriptedHttpRequest : IHttpRequest
{
    /// <summary>
    /// Clock in seconds, compared with Timeout.TotalSeconds; the test controls when a time-out
    /// happens by advancing it.
    /// </summary>
    private readonly Func<double> realtime;
    private readonly double startedAt;
    private HttpRequestStatus status;
    private byte[] bytes = [];
    private string? error;

    internal ScriptedHttpRequest(string method, string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers, string? filePath, Func<double> realtime)
    {
        Method = method;
        Url = url;
        Timeout = timeout;
        Headers = headers ?? new Dictionary<string, string>();
        FilePath = filePath;
        this.realtime = realtime;
        startedAt = realtime();
    }

    public string Method { get; }

    public string Url { get; }

    public TimeSpan Timeout { get; }

    public IReadOnlyDictionary<string, string> Headers { get; }

    public string? FilePath { get; }

    public bool IsDisposed { get; private set; }

    public HttpRequestStatus Status
    {
        get
        {
            // Started at 10 with a time-out of 5 s, a read at 14.9 is still InProgress and a read
            // at 15 turns into TimedOut for good. A zero or negative time-out never expires.
            if (status == HttpRequestStatus.InProgress && Timeout > TimeSpan.Zero && realtime() - startedAt >= Timeout.TotalSeconds)
            {
                status = HttpRequestStatus.TimedOut;
                error = "timed out";
            }
            return status;
        }
    }

    public bool IsDone => Status != HttpRequestStatus.InProgress;

    public int StatusCode { get; private set; }

    public string Text => Encoding.UTF8.GetString(bytes);

    public byte[] Bytes => bytes;

    /// <summary>
    /// Going through IsDone also runs the time-out check, so the message is set even if Status was
    /// not read before.
    /// </summary>
    public string? Error => IsDone ? error : null;

    public long BytesReceived { get; private set; }

    public long ContentLength { get; private set; } = -1;

    public float Progress => IsDone ? 1f : ContentLength > 0 ? (float)BytesReceived / ContentLength : 0f;

    /// <summary>Answers the request; a download writes the body to its file when the code is 2xx.</summary>
    public void Complete(int statusCode, string body) => Complete(statusCode, Encoding.UTF8.GetBytes(body));

    public void Complete(int statusCode, byte[] body)
    {
        // An answer arriving after the deadline or an abort is dropped, and no file is written.
        if (IsDone) return;
        StatusCode = statusCode;
        ContentLength = body.Length;
        BytesReceived = body.Length;
        if (FilePath is not null && statusCode is >= 200 and < 300)
        {
            // Written before the status changes, so a poller that sees Completed finds the file in
            // place. The body is then left out of Bytes and Text, as for a real download.
            File.WriteAllBytes(FilePath, body);
            bytes = [];
        }
        else
        {
            bytes = body;
        }
        status = HttpRequestStatus.Completed;
    }

    /// <summary>Reports a progress step of a running request.</summary>
    public void ReportProgress(long received, long length)
    {
        // Progress follows these numbers only while the request runs: 50 of 200 reads as 0.25, and
        // a length of zero or less reads as 0.
        BytesReceived = received;
        ContentLength = length;
    }

    /// <summary>Ends the request without an answer (host unreachable, connection broken).</summary>
    public void Fail(string message = "network error")
    {
        if (IsDone) return;
        status = HttpRequestStatus.NetworkError;
        error = message;
    }

    public void Abort()
    {
        if (IsDone) return;
        status = HttpRequestStatus.Aborted;
        error = "aborted";
    }

    public void Dispose()
    {
        // Ends a running request as Aborted; a finished one keeps its outcome and body.
        Abort();
        IsDisposed = true;
    }
}
