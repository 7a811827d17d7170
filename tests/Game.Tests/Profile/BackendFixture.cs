/*
 * Runs one backend for a whole test class and offers helpers that talk to it over HTTP.
 * InitializeAsync must finish before BaseUrl or a helper is used, because Host is null until then.
 * RegisterAsync yields a social token, DatabaseTokenAsync exchanges that for a database token, and
 * DatabaseAsync uses the latter to read or change nodes. The data folder and the accounts are
 * shared by the tests of the class.
 */
using System.Net.Http.Json;
using System.Text.Json;
using backend;

namespace Game.Tests.Profile;

/// <summary>The real backend's HTTP services on a free loopback port, shared by the cloud save tests.</summary>
public sealed class BackendFixture : IAsyncLifetime
{
    private readonly string directory = Directory.CreateTempSubdirectory("profile-backend-").FullName;
    private int accounts;

    public BackendHost Host { get; private set; } = null!;

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// The trailing slash is cut because the helpers append paths that begin with one.
    /// </summary>
    public string BaseUrl => Host.ServicesUrl.AbsoluteUri.TrimEnd('/');

    public async Task InitializeAsync()
    {
        Host = await BackendHost.StartAsync(new BackendOptions
        {
            GamePort = 0,
            HttpPort = 0,
            DataDirectory = directory,
            EnableGameServer = false,
        });
    }

    public async Task DisposeAsync()
    {
        // The host is stopped first, so its files are released before the folder is deleted. An
        // IOException is ignored, which may leave the folder behind but does not fail the tests.
        await Host.DisposeAsync();
        Http.Dispose();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Registers a new social account and returns its id, name and social token.</summary>
    public async Task<(string Id, string Name, string Token)> RegisterAsync()
    {
        // The counter separates accounts within this fixture, even for parallel calls, and six
        // random hex digits are added to it.
        var name = "player" + Interlocked.Increment(ref accounts) + Guid.NewGuid().ToString("N")[..6];
        using var response = await Http.PostAsJsonAsync(BaseUrl + "/social/register", new { name, password = "pass-word-1" });
        response.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (doc.RootElement.GetProperty("id").GetString()!, name, doc.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>A database token for a social account.</summary>
    public async Task<string> DatabaseTokenAsync(string socialToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + "/auth/social");
        request.Headers.Authorization = new("Bearer", socialToken);
        using var response = await Http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>Sends one database request with a token; returns the status code and body.</summary>
    public async Task<(int Status, string Body)> DatabaseAsync(HttpMethod method, string path, string token, string? json = null)
    {
        // A path such as primary/Users/7 becomes /db/primary/Users/7.json. An error status is
        // returned rather than thrown, so that tests can assert a refusal such as 403.
        using var request = new HttpRequestMessage(method, BaseUrl + "/db/" + path + ".json");
        request.Headers.Authorization = new("Bearer", token);
        if (json is not null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
