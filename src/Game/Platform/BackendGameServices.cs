/*
 * Runs the health check and the anonymous sign-in as HTTP calls wrapped in CloudOperation, each
 * under its own timeout. A refused or incomplete answer is thrown inside the operation, and only a
 * complete sign-in is stored, which is what IsSignedIn reports.
 */
using System.Text.Json;
using helper.firebase;
using helper.network;

namespace veltrane.tambola;

/// <summary>The game services on the backend: its health check stands for the platform's start-up, its anonymous sign-in for the platform's.</summary>
public sealed class BackendGameServices : IGameServices
{
    /// <summary>
    /// The client's own timeout is off because each call brings a token that cancels after the
    /// instance's timeout.
    /// </summary>
    private static readonly HttpClient SharedHttp = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly HttpClient http;
    /// <summary>
    /// A function, so the address is looked up again at each call and not fixed at construction.
    /// </summary>
    private readonly Func<string> baseUrl;
    private readonly TimeSpan timeout;
    /// <summary>
    /// Volatile because the sign-in continuation may write it on another thread than the one
    /// reading IsSignedIn.
    /// </summary>
    private volatile CloudUser? user;

    public BackendGameServices(HttpClient? http = null, Func<string>? baseUrl = null, TimeSpan? timeout = null)
    {
        this.http = http ?? SharedHttp;
        this.baseUrl = baseUrl ?? (() => ServiceEndpoints.BaseUrl);
        this.timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    public bool IsSignedIn => user is not null;

    public CloudOperation<bool> Initialize(string environment, string gameId) => CloudOperation<bool>.Run(async () =>
    {
        using var cts = new CancellationTokenSource(timeout);
        using var response = await http.GetAsync(new Uri(baseUrl() + "/health"), cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the game services answered {(int)response.StatusCode}");
        return true;
    });

    public CloudOperation<CloudUser> SignInAnonymously() => CloudOperation<CloudUser>.Run(async () =>
    {
        using var cts = new CancellationTokenSource(timeout);
        using var response = await http.PostAsync(new Uri(baseUrl() + "/auth/anonymous"), null, cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the anonymous sign-in answered {(int)response.StatusCode}");
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false));
        var root = document.RootElement;
        var signedIn = new CloudUser(root.GetProperty("uid").GetString() ?? string.Empty, root.GetProperty("token").GetString() ?? string.Empty);
        // Null values were turned into empty strings above, so this one check rejects both. It
        // runs before the assignment, so a failed sign-in leaves the earlier user in place.
        if (signedIn.Uid.Length == 0 || signedIn.Token.Length == 0) throw new HttpRequestException("the anonymous sign-in gave no identity");
        user = signedIn;
        return signedIn;
    });
}
