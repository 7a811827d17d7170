/*
 * Holds up to two identities, one anonymous and one social, and hands out the token that belongs
 * to a given uid. The anonymous one is loaded from the credential file at construction and
 * replaced, in memory and then on disk, by SignInAnonymously. TokenForAsync looks at both and,
 * failing that, exchanges the current social session's token for a backend identity, which stays
 * in memory only. Both kinds of sign-in go through PostForUserAsync, and ParseUser reads server
 * answers and the stored file alike.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using veltrane.encryption;

namespace helper.firebase;

/// <summary>Signs in to the backend's cloud services over HTTP: health check, anonymous identity, social token exchange.</summary>
/// <remarks>
/// The anonymous identity is kept, encrypted, in a file of the data directory so the device keeps its identity
/// across runs, as a hosted provider's client does.
/// </remarks>
public sealed class CloudAuthClient : ICloudAuth
{
    public const string CREDENTIAL_FILE = "cloud_user.dat";

    private readonly HttpClient http;
    private readonly Uri servicesUrl;
    private readonly TimeSpan timeout;
    private readonly string? credentialPath;
    /// <summary>
    /// Guards both identity fields. It is held only for short reads and writes, not across a
    /// network call.
    /// </summary>
    private readonly Lock gate = new();
    private CloudUser? anonymous;
    private CloudUser? social;

    public CloudAuthClient(HttpClient http, Uri servicesUrl, TimeSpan timeout, string? dataDirectory)
    {
        this.http = http ?? throw new ArgumentNullException(nameof(http));
        // Relative paths replace whatever follows the last slash of the base: "/api" with "health"
        // gives "/health", while "/api/" gives "/api/health". The added slash keeps the last
        // segment.
        this.servicesUrl = servicesUrl.AbsoluteUri.EndsWith('/') ? servicesUrl : new Uri(servicesUrl.AbsoluteUri + "/");
        this.timeout = timeout;
        // Without a data directory the path is null, loading and saving do nothing, and the
        // identity lasts as long as this object.
        credentialPath = dataDirectory is null ? null : Path.Combine(dataDirectory, CREDENTIAL_FILE);
        anonymous = LoadCredential();
    }

    public CloudUser? CurrentUser
    {
        get
        {
            lock (gate) return anonymous;
        }
    }

    public Uri ServicesUrl => servicesUrl;

    public CloudOperation<bool> CheckAvailability() => CloudOperation<bool>.Run(async () =>
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await http.GetAsync(new Uri(servicesUrl, "health"), cts.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // An unreachable or slow server is a normal answer here, so it becomes false and the
            // operation does not fail.
            return false;
        }
    });

    public CloudOperation<CloudUser> SignInAnonymously() => CloudOperation<CloudUser>.Run(async () =>
    {
        var user = await PostForUserAsync("auth/anonymous", null, CancellationToken.None).ConfigureAwait(false);
        // Stored in memory before saving, so a disk failure cannot cost the caller the new
        // identity.
        lock (gate) anonymous = user;
        SaveCredential(user);
        return user;
    });

    /// <summary>
    /// Returns null when no identity matches the uid and no social session can supply one. A
    /// refused or failed exchange throws instead.
    /// </summary>
    public async Task<string?> TokenForAsync(string uid, CancellationToken cancellationToken)
    {
        lock (gate)
        {
            if (anonymous is not null && anonymous.Uid == uid) return anonymous.Token;
            // Kept after the social layer logs out, so an account deletion that follows a logout still works.
            if (social is not null && social.Uid == uid) return social.Token;
        }
        var socialToken = CloudSocialSession.Token;
        if (string.IsNullOrEmpty(socialToken)) return null;
        // Runs outside the lock, so two callers may both make the exchange; the later one to
        // finish sets the kept identity.
        var user = await PostForUserAsync("auth/social", socialToken, cancellationToken).ConfigureAwait(false);
        lock (gate) social = user;
        // The session may belong to another account than the one asked for. Its identity is kept
        // for later calls, but its token is not returned under the wrong uid.
        return user.Uid == uid ? user.Token : null;
    }

    private async Task<CloudUser> PostForUserAsync(string path, string? bearer, CancellationToken cancellationToken)
    {
        // Linked, so the request ends on the caller's cancellation or on the timeout, whichever
        // comes first.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        cts.CancelAfter(timeout);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(servicesUrl, path));
        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        using var response = await http.SendAsync(request, cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"sign-in at {path} answered {(int)response.StatusCode}");
        }
        var body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
        return ParseUser(body) ?? throw new HttpRequestException($"sign-in at {path} gave no identity");
    }

    /// <summary>
    /// Gives null for malformed JSON and for a missing, non-string or empty field, leaving the
    /// reaction to the caller: a sign-in throws, a stored file counts as absent.
    /// </summary>
    private static CloudUser? ParseUser(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            // The object check comes first because TryGetProperty throws on any other kind of
            // element.
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("uid", out var uid) && uid.ValueKind == JsonValueKind.String
                && root.TryGetProperty("token", out var token) && token.ValueKind == JsonValueKind.String
                && !string.IsNullOrEmpty(uid.GetString()) && !string.IsNullOrEmpty(token.GetString()))
            {
                return new CloudUser(uid.GetString()!, token.GetString()!);
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    private CloudUser? LoadCredential()
    {
        if (credentialPath is null || !File.Exists(credentialPath)) return null;
        try
        {
            var text = File.ReadAllText(credentialPath);
            // Text that cannot be decrypted is treated like a missing file, so the client starts
            // with no anonymous user.
            return EncryptionHelper.TryDecrypt(text, GameSecrets.Current.EndpointPassword, out var json) ? ParseUser(json) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void SaveCredential(CloudUser user)
    {
        if (credentialPath is null) return;
        try
        {
            var json = JsonSerializer.Serialize(new Dictionary<string, string> { ["uid"] = user.Uid, ["token"] = user.Token });
            // Written beside the real file and then moved over it, so a write that fails halfway
            // leaves the earlier credential intact.
            var temp = credentialPath + ".tmp";
            engine.OwnerOnly.WriteAllText(temp, EncryptionHelper.Encrypt(json, GameSecrets.Current.EndpointPassword));
            File.Move(temp, credentialPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The identity still works for this run; the next run signs in again.
        }
    }
}
