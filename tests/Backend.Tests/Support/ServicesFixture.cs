using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace backend.tests.support;

/// <summary>A backend on loopback ports chosen by the system, with a small map fixture and a fixed clock.</summary>
public sealed class ServicesFixture : IAsyncLifetime
{
    private readonly TempDirectory data = new();

    public static readonly DateTimeOffset Now = new(2024, 3, 5, 21, 7, 33, 512, TimeSpan.Zero);

    public BackendHost Host { get; private set; } = null!;
    public FixedClock Clock { get; } = new(Now);
    public HttpClient Http { get; private set; } = null!;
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

        Host = await BackendHost.StartAsync(new BackendOptions
        {
            GamePort = 0,
            HttpPort = 0,
            DataDirectory = System.IO.Path.Combine(data.Path, "data"),
            AssetsDirectory = assets,
            MinimumLogLevel = LogLevel.Warning,
            PasswordIterations = 1000,
            Clock = Clock,
        });
        Http = new HttpClient { BaseAddress = Host.ServicesUrl, Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        data.Dispose();
    }

    public async Task<(string Uid, string Token)> AnonymousAsync()
    {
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
