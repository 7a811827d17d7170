/*
 * Runs one HTTP request in the background while the caller polls it. Start checks the address,
 * arms the time-out and launches RunAsync, which sends the request, streams the body to memory or
 * a file through CopyAsync, and ends in Finish. Finish stores the outcome and writes the status
 * last; the result properties check IsDone first, so a poller sees either empty defaults or the
 * complete outcome. Only the byte counters are readable while the request is still running. Abort
 * and the time-out both work by cancelling one shared token source.
 */
using System.Text;

namespace helper.network;

/// <summary>One background web request of the desktop client; its results are published once, then read on the main thread.</summary>
internal sealed class DesktopHttpRequest : IHttpRequest
{
    private readonly CancellationTokenSource cancel;
    private readonly TimeSpan timeout;
    private int status; // HttpRequestStatus, published last with a volatile write
    private int statusCode;
    private byte[] bytes = [];
    private string? text;
    private string? error;
    private long bytesReceived;
    /// <summary>
    /// Stays -1 until the headers arrive, and afterwards if they announce no length.
    /// </summary>
    private long contentLength = -1;
    private int aborted;

    private DesktopHttpRequest(string url, TimeSpan timeout)
    {
        Url = url;
        this.timeout = timeout;
        cancel = new CancellationTokenSource();
    }

    public string Url { get; }

    /// <summary>
    /// The volatile read pairs with the volatile write in Finish: a thread that sees a final status
    /// also sees the code, body and error stored before it.
    /// </summary>
    public HttpRequestStatus Status => (HttpRequestStatus)Volatile.Read(ref status);

    public bool IsDone => Status != HttpRequestStatus.InProgress;

    public int StatusCode => IsDone ? statusCode : 0;

    /// <summary>
    /// Decoded on the first read after completion and kept, so polling code can read it repeatedly
    /// without decoding again.
    /// </summary>
    public string Text => IsDone ? text ??= Encoding.UTF8.GetString(bytes) : string.Empty;

    public byte[] Bytes => IsDone ? bytes : [];

    public string? Error => IsDone ? error : null;

    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    public long ContentLength => Interlocked.Read(ref contentLength);

    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            var length = ContentLength;
            // With 512 of 2048 bytes received this gives 0.25. An unknown or zero length gives 0,
            // and the clamp caps the share at 1 if more arrives than was announced.
            return length > 0 ? (float)Math.Clamp((double)BytesReceived / length, 0, 1) : 0f;
        }
    }

    internal static DesktopHttpRequest Start(
        HttpClient client, HttpMethod method, string url, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? headers, string? filePath, long maxMemoryBody)
    {
        var request = new DesktopHttpRequest(url, timeout);
        // A bad address is reported as an already finished request, not as an exception, so
        // callers handle it through the same polling. No task starts on this path, so the token
        // source is disposed here.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(HttpRequestStatus.NetworkError, 0, [], "not an http or https address: " + url);
            request.cancel.Dispose();
            return request;
        }
        // A zero or negative time-out sets no deadline.
        if (timeout > TimeSpan.Zero) request.cancel.CancelAfter(timeout);
        // The task is not awaited because RunAsync reports its outcome through Finish.
        _ = request.RunAsync(client, method, uri, headers, filePath, maxMemoryBody);
        return request;
    }

    public void Abort()
    {
        if (IsDone) return;
        // Set before cancelling, because the background task may react at once and reads this flag
        // to tell an abort from a time-out.
        Interlocked.Exchange(ref aborted, 1);
        // The task can finish and dispose the source between the check above and this call; the
        // request is then over and there is nothing left to cancel.
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        Abort();
        // The background task still owns the token source until it finishes; it disposes it then.
    }

    private async Task RunAsync(HttpClient client, HttpMethod method, Uri uri, IReadOnlyDictionary<string, string>? headers, string? filePath, long maxMemoryBody)
    {
        var token = cancel.Token;
        string? tempPath = null;
        try
        {
            using var message = new HttpRequestMessage(method, uri);
            if (headers is not null)
            {
                foreach (var (name, value) in headers) message.Headers.TryAddWithoutValidation(name, value);
            }
            // Returning at the headers lets the body be streamed, so progress is visible and the
            // size limit applies before everything is buffered.
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            Interlocked.Exchange(ref contentLength, response.Content.Headers.ContentLength ?? -1);
            // A HEAD answer has no body to read; its announced length is already recorded above.
            if (method == HttpMethod.Head)
            {
                Finish(HttpRequestStatus.Completed, code, [], null);
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            if (filePath is null)
            {
                var memory = new MemoryStream();
                await CopyAsync(body, memory, maxMemoryBody, token).ConfigureAwait(false);
                Finish(HttpRequestStatus.Completed, code, memory.ToArray(), null);
                return;
            }
            if (!response.IsSuccessStatusCode)
            {
                // An error page is read as text so the caller can log it; the target file is left alone.
                var memory = new MemoryStream();
                await CopyAsync(body, memory, 64 * 1024, token).ConfigureAwait(false);
                Finish(HttpRequestStatus.Completed, code, memory.ToArray(), null);
                return;
            }
            var directory = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            // The body goes to a neighbouring ".part" file, so an interrupted download never
            // leaves a partial file under the target name.
            tempPath = filePath + ".part";
            // The block closes the file before the move below, which could otherwise fail on the
            // exclusive handle.
            await using (var file = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                await CopyAsync(body, file, long.MaxValue, token).ConfigureAwait(false);
                await file.FlushAsync(token).ConfigureAwait(false);
            }
            File.Move(tempPath, filePath, overwrite: true);
            // Tells the finally block that no temporary file remains; if the move throws, the path
            // is still set and the file is deleted.
            tempPath = null;
            Finish(HttpRequestStatus.Completed, code, [], null);
        }
        catch (OperationCanceledException)
        {
            // Both causes surface as the same exception, so the flag decides; any cancellation
            // without an abort counts as a time-out.
            if (Volatile.Read(ref aborted) == 1) Finish(HttpRequestStatus.Aborted, 0, [], "aborted");
            else Finish(HttpRequestStatus.TimedOut, 0, [], $"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, the request must end: pollers wait for IsDone.
            Finish(HttpRequestStatus.NetworkError, 0, [], e.Message);
        }
        finally
        {
            if (tempPath is not null)
            {
                try
                {
                    File.Delete(tempPath);
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
            cancel.Dispose();
        }
    }

    private async Task CopyAsync(Stream from, Stream to, long limit, CancellationToken token)
    {
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += read;
            // Checked before writing, so the target never holds more than the limit; exactly the
            // limit still passes. The exception ends the request as NetworkError in RunAsync.
            if (total > limit) throw new IOException($"answer larger than {limit} bytes");
            await to.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
            Interlocked.Exchange(ref bytesReceived, total);
        }
    }

    private void Finish(HttpRequestStatus final, int code, byte[] body, string? message)
    {
        // The first outcome stands; later calls change nothing.
        if (IsDone) return;
        statusCode = code;
        bytes = body;
        error = message;
        Volatile.Write(ref status, (int)final);
    }
}
