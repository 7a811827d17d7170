using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace helper.firebase;

/// <summary>REST client of the backend's JSON-tree database: GET, PUT and DELETE of "&lt;endpoint&gt;/&lt;path&gt;.json" with a bearer token.</summary>
public sealed class CloudDatabaseClient : ICloudDatabase
{
    private const string ROOT = "Users";

    private readonly HttpClient http;
    private readonly ICloudAuth auth;
    private readonly TimeSpan timeout;

    public CloudDatabaseClient(HttpClient http, ICloudAuth auth, TimeSpan timeout, string endpoint = "")
    {
        this.http = http ?? throw new ArgumentNullException(nameof(http));
        this.auth = auth ?? throw new ArgumentNullException(nameof(auth));
        this.timeout = timeout;
        Endpoint = endpoint;
    }

    public string Endpoint { get; set; }

    public CloudOperation<CloudSnapshot> Read(string path) => CloudOperation<CloudSnapshot>.Run(async () =>
    {
        var body = await SendAsync(HttpMethod.Get, path, null).ConfigureAwait(false);
        return new CloudSnapshot(string.IsNullOrWhiteSpace(body) ? "null" : body);
    });

    public CloudOperation<bool> WriteRaw(string path, string json) => CloudOperation<bool>.Run(async () =>
    {
        await SendAsync(HttpMethod.Put, path, json).ConfigureAwait(false);
        return true;
    });

    public CloudOperation<bool> WriteValue(string path, object value) => CloudOperation<bool>.Run(async () =>
    {
        await SendAsync(HttpMethod.Put, path, JsonSerializer.Serialize(value, value.GetType())).ConfigureAwait(false);
        return true;
    });

    /// <summary>Removes the node; completes with false when this device holds no identity for it, so there is nothing it could remove.</summary>
    public CloudOperation<bool> Remove(string path) => CloudOperation<bool>.Run(async () =>
    {
        try
        {
            await SendAsync(HttpMethod.Delete, path, null).ConfigureAwait(false);
            return true;
        }
        catch (NoCloudIdentityException)
        {
            return false;
        }
    });

    private async Task<string> SendAsync(HttpMethod method, string path, string? json)
    {
        var segments = SplitPath(path);
        using var cts = new CancellationTokenSource(timeout);
        // Access is granted per user node, so the token is chosen by the node's user id.
        var uid = segments.Length > 1 && segments[0] == ROOT ? segments[1] : auth.CurrentUser?.Uid ?? string.Empty;
        var token = await auth.TokenForAsync(uid, cts.Token).ConfigureAwait(false)
            ?? throw new NoCloudIdentityException(uid);

        var url = Endpoint.TrimEnd('/') + "/" + string.Join('/', segments.Select(Uri.EscapeDataString)) + ".json";
        using var request = new HttpRequestMessage(method, url);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }
        using var response = await http.SendAsync(request, cts.Token).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"{method} {string.Join('/', segments)} answered {(int)response.StatusCode}");
        }
        return body;
    }

    // Ids come from outside (a social account id): a segment may not climb the tree or be empty.
    private static string[] SplitPath(string path)
    {
        var segments = (path ?? string.Empty).Split('/');
        if (segments.Length == 0 || segments.Any(s => s.Length == 0 || s == "." || s == ".."))
        {
            throw new ArgumentException("invalid database path: " + path, nameof(path));
        }
        return segments;
    }
}
