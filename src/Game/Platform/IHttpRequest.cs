namespace helper.network;

/// <summary>One web request started by the game and polled once per frame on the main thread.</summary>
/// <remarks>Dispose releases it in every case; disposing a running request aborts it.</remarks>
public interface IHttpRequest : IDisposable
{
    string Url { get; }

    HttpRequestStatus Status { get; }

    /// <summary>True once the request has completed, failed, timed out or been aborted.</summary>
    bool IsDone { get; }

    /// <summary>The answer's status code, or 0 when there was no answer.</summary>
    int StatusCode { get; }

    /// <summary>The answer's body as UTF-8 text (empty without an answer, or for a file download).</summary>
    string Text { get; }

    /// <summary>The answer's body (empty without an answer, or for a file download).</summary>
    byte[] Bytes { get; }

    /// <summary>A short description of what went wrong, or null.</summary>
    string? Error { get; }

    /// <summary>Bytes received so far.</summary>
    long BytesReceived { get; }

    /// <summary>The announced body length, or -1 when unknown.</summary>
    long ContentLength { get; }

    /// <summary>Share of the body received, 0 to 1 (0 while the length is unknown, 1 when done).</summary>
    float Progress { get; }

    /// <summary>True when the server answered with a 2xx code.</summary>
    bool IsSuccess => Status == HttpRequestStatus.Completed && StatusCode is >= 200 and < 300;

    void Abort();
}
