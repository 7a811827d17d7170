/*
 * Talks to the social backend with a bearer token and downloads profile pictures from addresses
 * given by the caller. Get and AppRequest build their requests and pass them to SendAsync, which
 * returns the body text or throws with a short reason. Download goes its own way: it sends no
 * token, and it checks scheme, status, size and file signature before giving back the bytes.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using helper.firebase;
using helper.network;

namespace helper.fb;

/// <summary>The backend's Graph paths ("/social/graph/...", "/social/apprequests"); failures carry a short reason.</summary>
public sealed class BackendSocialGraph : ISocialGraph
{
    /// <summary>A profile picture larger than this is refused: it is a 128-pixel PNG.</summary>
    public const int MAX_PICTURE_BYTES = 1024 * 1024;

    /// <summary>
    /// Its timeout is off; each operation sets its own limit with a token source.
    /// </summary>
    private static readonly HttpClient SharedHttp = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly HttpClient http;
    private readonly Func<string> baseUrl;
    private readonly TimeSpan timeout;

    public BackendSocialGraph(HttpClient? http = null, Func<string>? baseUrl = null, TimeSpan? timeout = null)
    {
        this.http = http ?? SharedHttp;
        this.baseUrl = baseUrl ?? (() => ServiceEndpoints.BaseUrl);
        this.timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    /// <summary>
    /// The path is appended directly to "/social/graph", so it must start with a slash and bring
    /// its own query.
    /// </summary>
    public CloudOperation<JsonObject> Get(string path, string token) => CloudOperation<JsonObject>.Run(async () =>
    {
        using var cts = new CancellationTokenSource(timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(baseUrl().TrimEnd('/') + "/social/graph" + path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var body = await SendAsync(request, cts.Token).ConfigureAwait(false);
        // An array, a plain value or a JSON null fails the cast and is reported as an error, so
        // callers receive a real object.
        return JsonNode.Parse(body) as JsonObject ?? throw new InvalidOperationException("The social service answered something else than an object.");
    });

    public CloudOperation<byte[]> Download(Uri address) => CloudOperation<byte[]>.Run(async () =>
    {
        if (address.Scheme is not ("http" or "https")) throw new InvalidOperationException("Pictures come over HTTP only.");
        using var cts = new CancellationTokenSource(timeout);
        // Returns once the headers are in, so the length can be checked before the body is
        // downloaded.
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"The picture could not be loaded ({(int)response.StatusCode}).");
        // ContentLength is null when the server does not state it; the comparison is then false
        // and the loop below enforces the limit.
        if (response.Content.Headers.ContentLength > MAX_PICTURE_BYTES) throw new InvalidOperationException("The picture is too large.");
        await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        using var copy = new MemoryStream();
        var buffer = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the copy never grows past the limit. With 1,040,000 bytes
            // held, a read of 16,384 would make 1,056,384, over 1,048,576, and is refused; exactly
            // 1,048,576 is accepted.
            if (copy.Length + read > MAX_PICTURE_BYTES) throw new InvalidOperationException("The picture is too large.");
            copy.Write(buffer, 0, read);
        }

        var bytes = copy.ToArray();
        // Only a PNG is kept and shown: the address came from the network.
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })) throw new InvalidOperationException("The picture is not a PNG.");
        return bytes;
    });

    public CloudOperation<string> AppRequest(string token, string title, string message) => CloudOperation<string>.Run(async () =>
    {
        using var cts = new CancellationTokenSource(timeout);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(baseUrl().TrimEnd('/') + "/social/apprequests"))
        {
            // The names message, title and data are the JSON field names the backend receives.
            Content = new StringContent(JsonSerializer.Serialize(new { message, title, data = string.Empty }), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var body = await SendAsync(request, cts.Token).ConfigureAwait(false);
        // Gives the request's id text, or an empty string when the answer has no "request" field.
        return JsonNode.Parse(body)?["request"]?.GetValue<string>() ?? string.Empty;
    });

    /// <summary>
    /// The caller keeps ownership of the request and disposes it; the response is disposed here,
    /// after its body has been read into a string.
    /// </summary>
    private async Task<string> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // Covers both a failed connection and the timeout, which shows up as a cancellation.
            throw new InvalidOperationException("The social service cannot be reached.", e);
        }

        using (response)
        {
            var body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"The social service refused ({(int)response.StatusCode}).");
            return body;
        }
    }
}
