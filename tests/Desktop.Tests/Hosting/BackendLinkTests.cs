/*
 * Runs the desktop app for one headless frame with different command lines and checks which
 * backend it ends up linked to. The callback given to DesktopApp.Run sees the app while its
 * backend is up, so tests query the services or copy addresses there and assert on the copies
 * after the run. The cases cover no address, both addresses, either one alone, and a settings file
 * that is valid or broken. Exit code and error text are checked too, and the data stays in a
 * temporary folder.
 */
using System.Net;
using System.Text.Json;

namespace desktop.tests.hosting;

/// <summary>The host plays against its own backend on loopback unless the command line names another.</summary>
[Collection(WindowCollection.Name)]
public sealed class BackendLinkTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-backend-link-");
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => work.Delete(recursive: true);

    /// <summary>A backend of its own, as `dotnet run --project src/Backend` would start, on free loopback ports.</summary>
    private static Task<backend.BackendHost> StartBackend(string dataDirectory) =>
        backend.BackendHost.StartAsync(new backend.BackendOptions
        {
            GamePort = 0,
            HttpPort = 0,
            BindAddress = "127.0.0.1",
            DataDirectory = dataDirectory,
        });

    [Fact]
    public void By_default_the_embedded_backend_serves_the_config_that_points_at_its_own_game_port()
    {
        // Starts at 0, so the later check for OK also fails if the callback never ran.
        HttpStatusCode health = 0;
        JsonElement config = default;
        int gamePort = 0;

        var code = DesktopApp.Run(Args("--headless", "--frames", "1"), output, error, app =>
        {
            Assert.True(app.Backend.IsEmbedded);
            using var http = new HttpClient { BaseAddress = new Uri(app.Backend.ServicesUrl + "/") };
            health = http.GetAsync("health").GetAwaiter().GetResult().StatusCode;
            // Clone detaches the element from its JsonDocument, so it can be kept and read after
            // the callback.
            config = JsonDocument.Parse(http.GetStringAsync("config/game-services").GetAwaiter().GetResult()).RootElement.Clone();
            gamePort = app.Backend.GameEndPoint.Port;
        });

        Assert.True(code == 0, error.ToString());
        Assert.Equal(HttpStatusCode.OK, health);
        // The port is not known beforehand, so the config is compared with the value of the
        // running app rather than with a constant.
        Assert.Equal(gamePort, config.GetProperty("port").GetInt32());
        Assert.True(Directory.Exists(Path.Combine(work.FullName, "data", "backend")), "the backend keeps its database in the game's data directory");
    }

    /// <summary>
    /// The 192.0.2.x addresses are reserved for documentation, so no real host is meant; the test
    /// looks only at the link's settings and sends no request of its own.
    /// </summary>
    [Fact]
    public void Named_services_are_used_as_they_are_and_nothing_is_started()
    {
        var code = DesktopApp.Run(Args("--headless", "--frames", "1", "--services", "http://192.0.2.10:9000/", "--server", "192.0.2.10:7000"), output, error, app =>
        {
            Assert.False(app.Backend.IsEmbedded);
            // The trailing slash of the argument is gone, which is why other tests add one when
            // they build a base address.
            Assert.Equal("http://192.0.2.10:9000", app.Backend.ServicesUrl);
            Assert.Equal("192.0.2.10", app.Backend.GameHost);
            Assert.Equal(7000, app.Backend.GamePort);
        });

        Assert.True(code == 0, error.ToString());
    }

    [Fact]
    public async Task Named_services_alone_are_asked_for_their_game_server_before_any_scene_starts()
    {
        // Plays the part of a backend elsewhere: it is started outside the app with its own data
        // folder, and only its services address goes on the command line, so the app has to learn
        // the game port from it.
        var backend = await StartBackend(Path.Combine(work.FullName, "remote"));
        try
        {
            var services = backend.ServicesUrl.ToString();
            (string? Host, int Port) seen = default;

            var code = DesktopApp.Run(Args("--headless", "--frames", "1", "--services", services), output, error, app =>
                seen = (app.Backend.GameHost, app.Backend.GamePort));

            Assert.True(code == 0, error.ToString());
            // The host stays null if the callback never ran, so this separates a missing answer
            // from a wrong one.
            Assert.False(string.IsNullOrEmpty(seen.Host));
            Assert.Equal(("127.0.0.1", backend.GameEndPoint.Port), seen);
        }
        finally
        {
            // Runs even when an assertion fails, so the backend is stopped before Dispose deletes
            // the folder holding its data.
            await backend.DisposeAsync();
        }
    }

    /// <summary>
    /// Naming only the game server still starts the embedded services, but their config must hand
    /// out the given host and port instead of their own.
    /// </summary>
    [Fact]
    public void A_named_game_server_alone_is_handed_out_by_the_embedded_services()
    {
        JsonElement config = default;

        var code = DesktopApp.Run(Args("--headless", "--frames", "1", "--server", "192.0.2.10:7000"), output, error, app =>
        {
            Assert.True(app.Backend.IsEmbedded);
            using var http = new HttpClient { BaseAddress = new Uri(app.Backend.ServicesUrl + "/") };
            config = JsonDocument.Parse(http.GetStringAsync("config/cloud").GetAwaiter().GetResult()).RootElement.Clone();
        });

        Assert.True(code == 0, error.ToString());
        Assert.Equal("192.0.2.10", config.GetProperty("ip_address").GetString());
        Assert.Equal(7000, config.GetProperty("port").GetInt32());
    }

    [Fact]
    public void A_backend_settings_file_gives_the_embedded_backend_its_rules_but_not_its_ports()
    {
        var settings = Path.Combine(work.FullName, "fast.json");
        // The // line is part of the test: the settings reader has to accept comments in the JSON.
        File.WriteAllText(settings, """
            // A stand-alone server's file: its fixed ports must not be taken here.
            { "GamePort": 7777, "HttpPort": 7780, "CountdownSeconds": 3, "GameServicesConfig": { "spin_break_time": 9 } }
            """);
        JsonElement config = default;
        var ports = (Game: 0, Http: 0);

        var code = DesktopApp.Run(Args("--headless", "--frames", "1", "--backend-settings", settings), output, error, app =>
        {
            using var http = new HttpClient { BaseAddress = new Uri(app.Backend.ServicesUrl + "/") };
            config = JsonDocument.Parse(http.GetStringAsync("config/game-services").GetAwaiter().GetResult()).RootElement.Clone();
            ports = (app.Backend.GameEndPoint.Port, new Uri(app.Backend.ServicesUrl).Port);
        });

        Assert.True(code == 0, error.ToString());
        // The 9 comes from the file's nested GameServicesConfig, while the port in the same answer
        // must still be the running one, not 7777.
        Assert.Equal(9, config.GetProperty("spin_break_time").GetInt32());
        Assert.Equal(ports.Game, config.GetProperty("port").GetInt32());
        Assert.NotEqual((7777, 7780), ports);
    }

    [Fact]
    public void A_backend_settings_file_that_cannot_be_read_is_a_usage_error()
    {
        var settings = Path.Combine(work.FullName, "broken.json");
        // The text breaks off after the colon, so it cannot be parsed as JSON.
        File.WriteAllText(settings, "{ \"CountdownSeconds\": ");

        // No callback is passed, because the run is expected to end with a usage error and there
        // is no app state to look at.
        var code = DesktopApp.Run(Args("--headless", "--frames", "1", "--backend-settings", settings), output, error, null);

        Assert.Equal(ExitCodes.BadUsage, code);
        Assert.Contains("is not valid", error.ToString());
    }

    /// <summary>
    /// Puts a data directory inside this test's temporary folder ahead of the given arguments.
    /// xUnit makes a new instance for each test, so no test sees another's data.
    /// </summary>
    private string[] Args(params string[] args) => ["--data-dir", Path.Combine(work.FullName, "data"), .. args];
}
