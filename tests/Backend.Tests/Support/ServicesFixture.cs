using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace backend.tests.support;

/// <summary>A backend on loopback ports chosen by the system, with a small map fixture and a fixed clock; its services keep their data in SQLite.</summary>
public class ServicesFixture : IAsyncLifetime
{
    private HttpClient? http;

    private readonly TempDirectory data = new();

    public static readonly DateTimeOffset Now = new(2024, 3, 5, 21, 7, 33, 512, TimeSpan.Zero);

    public BackendHost Host { get; private set; } = null!;
    public FixedClock Clock { get; } = new(Now);
    /// <summary>The services' client; a test that reaches it while the store's server is missing is skipped, saying why.</summary>
    public HttpClient Http
    {
        get
        {
            Skip.If(SkipReason is not null, SkipReason);
            return http!;
        }
    }

    /// <summary>Why the store cannot run here (its server is not installed); null when it can.</summary>
    public string? SkipReason { get; private set; }
    public string DataDirectory => data.Path;

    public async Task InitializeAsync()
    {
        string assets = System.IO.Path.Combine(data.Path, "assets");
        string map1 = System.IO.Path.Combine(assets, "maps", "map1");
        Directory.CreateDirectory(map1);
        File.WriteAllText(System.IO.Path.Combine(map1, "Pieces.atlas.json"), "{\"sprites\":[]}");
        File.WriteAllBytes(System.IO.Path.Combine(map1, "Music.wav"), new byte[5000]);
        Directory.CreateDirectory(System.IO.Path.Combine(assets, "maps", "evil"));
        File.WriteAllText(System.IO.Path.Combine(assets, "maps", "evil", "x.txt"), "not a map");

        var options = new BackendOptions
        {
            GamePort = 0,
            HttpPort = 0,
            DataDirectory = System.IO.Path.Combine(data.Path, "data"),
            AssetsDirectory = assets,
            MinimumLogLevel = LogLevel.Warning,
            PasswordIterations = 1000,
            Clock = Clock,
        };
        SkipReason = await PrepareStoreAsync(options);
        if (SkipReason is not null)
            return;
        Host = await BackendHost.StartAsync(options);
        http = new HttpClient { BaseAddress = Host.ServicesUrl, Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>Points the options at the store under test; the reason to skip when its server is missing.</summary>
    protected virtual Task<string?> PrepareStoreAsync(BackendOptions options) => Task.FromResult<string?>(null);

    /// <summary>Everything the store holds, as text, to look for what must never be stored in the clear.</summary>
    public virtual async Task<string> StoredDataAsync()
    {
        var text = new System.Text.StringBuilder();
        foreach (string file in Directory.GetFiles(System.IO.Path.Combine(DataDirectory, "data"), "backend.db*"))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream, System.Text.Encoding.Latin1);
            text.Append(await reader.ReadToEndAsync());
        }
        return text.ToString();
    }

    public virtual async Task DisposeAsync()
    {
        http?.Dispose();
        if (Host is not null)
            await Host.DisposeAsync();
        data.Dispose();
    }

    public async Task<(string Uid, string Token)> AnonymousAsync()
    {
        Skip.If(SkipReason is not null, SkipReason);
        using var reply = await Http.PostAsync("auth/anonymous", null);
        reply.EnsureSuccessStatusCode();
        var body = (await reply.Content.ReadFromJsonAsync<JsonObject>())!;
        return ((string)body["uid"]!, (string)body["token"]!);
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token = null, string? json = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json is not null)
            request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        return await Http.SendAsync(request);
    }
}
