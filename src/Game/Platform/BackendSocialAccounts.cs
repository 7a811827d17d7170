/*
 * Sends a name and password to the backend and turns the answer into a SocialAccount. SignIn and
 * Register differ only in the path they give to Post, which translates connection failures and
 * refused statuses into InvalidOperationException messages fit for display.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using helper.firebase;
using helper.network;

namespace helper.fb;

/// <summary>The backend's social accounts ("/social/login", "/social/register"); failures carry a short reason the player may read.</summary>
public sealed class BackendSocialAccounts : ISocialAccounts
{
    /// <summary>
    /// Has no timeout of its own; Post cancels each request through a token source, so instances
    /// with different timeouts can share it.
    /// </summary>
    private static readonly HttpClient SharedHttp = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly HttpClient http;
    private readonly Func<string> baseUrl;
    private readonly TimeSpan timeout;

    public BackendSocialAccounts(HttpClient? http = null, Func<string>? baseUrl = null, TimeSpan? timeout = null)
    {
        this.http = http ?? SharedHttp;
        this.baseUrl = baseUrl ?? (() => ServiceEndpoints.BaseUrl);
        this.timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    public CloudOperation<SocialAccount> SignIn(string name, string password) => Post("social/login", name, password);

    public CloudOperation<SocialAccount> Register(string name, string password) => Post("social/register", name, password);

    /// <summary>
    /// Rounds up so the player is not told to come back too early: 12.3 seconds reads as 13. A
    /// missing, zero or negative wait gives the general text.
    /// </summary>
    private static string TooManyTries(TimeSpan? wait) =>
        wait is { } w && w > TimeSpan.Zero
            ? $"Too many wrong passwords: try again in {Math.Ceiling(w.TotalSeconds):0} seconds."
            : "Too many wrong passwords: try again later.";

    private CloudOperation<SocialAccount> Post(string path, string name, string password) => CloudOperation<SocialAccount>.Run(async () =>
    {
        using var cts = new CancellationTokenSource(timeout);
        HttpResponseMessage response;
        try
        {
            // TrimEnd lets the base address end with or without a slash. The property names of the
            // anonymous object become the JSON field names, so renaming them changes the request.
            response = await http.PostAsJsonAsync(new Uri(baseUrl().TrimEnd('/') + "/" + path), new { name, password }, cts.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // A timeout arrives as OperationCanceledException and gets the same message as a
            // failed connection; the cause is kept as the inner exception.
            throw new InvalidOperationException("The account service cannot be reached.", e);
        }

        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                // Delta is null when the Retry-After header is absent or holds a date, and
                // TooManyTries then names no number of seconds.
                throw new InvalidOperationException(response.StatusCode switch
                {
                    HttpStatusCode.Unauthorized => "Wrong name or password.",
                    HttpStatusCode.TooManyRequests => TooManyTries(response.Headers.RetryAfter?.Delta),
                    HttpStatusCode.Conflict => "That name is taken.",
                    HttpStatusCode.BadRequest => "Names need 1 to 32 characters, passwords at least 6.",
                    _ => "The account service failed; try again.",
                });
            }

            using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false));
            var root = document.RootElement;
            return new SocialAccount(root.GetProperty("id").GetString() ?? string.Empty, root.GetProperty("name").GetString() ?? string.Empty, root.GetProperty("token").GetString() ?? string.Empty);
        }
    });
}
