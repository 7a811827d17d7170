/*
 * Starts a backend for a single owner, with optional game service and cloud settings. StartAsync
 * is the way to get an instance, so Host is already running when the caller receives it; the
 * caller must dispose it to stop the host and remove its data.
 */
using System.Text.Json.Nodes;
using backend;

namespace Game.Tests.Profile;

/// <summary>The real backend's HTTP services on a free loopback port, with a data folder of its own.</summary>
public sealed class BackendServices : IAsyncDisposable
{
    private readonly string dataDirectory;

    private BackendServices(BackendHost host, string dataDirectory)
    {
        Host = host;
        this.dataDirectory = dataDirectory;
    }

    public BackendHost Host { get; }

    public string BaseUrl => Host.ServicesUrl.ToString().TrimEnd('/');

    public static async Task<BackendServices> StartAsync(JsonObject? gameServices = null, JsonObject? cloud = null)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "backend-" + Guid.NewGuid().ToString("N"));
        var options = new BackendOptions
        {
            HttpPort = 0,
            GamePort = 0,
            EnableGameServer = false,
            DataDirectory = dataDirectory,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        // A null argument leaves the default of the options in place.
        if (gameServices is not null) options.GameServicesConfig = gameServices;
        if (cloud is not null) options.CloudConfig = cloud;
        return new BackendServices(await BackendHost.StartAsync(options), dataDirectory);
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping the host comes before deleting its folder. A folder that does not exist is
        // tolerated too, since DirectoryNotFoundException is an IOException.
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
