using System.Net;
using System.Net.Sockets;
using System.Text;
using backend.tests.support;

namespace backend.tests.process;

public sealed class HttpDescriptorTests
{
    [LinuxFact]
    public async Task Two_thousand_HTTP_connections_under_a_1024_descriptor_limit_leave_the_backend_running_and_its_game_server_serving()
    {
        await using var backend = await BackendProcess.StartWithHttpAsync(1024, "--countdown-seconds", "1", "--ball-interval-ms", "100", "--bots", "0");
        await using var ann = await TestGameClient.ConnectAsync(backend.GameEndPoint);
        await ann.LoginAsync("Ann");
        await ann.BuyAsync(1);
        await ann.CommandAsync("BingoBall");

        var held = new List<Socket>();
        var started = DateTime.UtcNow;
        try
        {
            // Each sends half a request and waits, as a slow or hostile client would.
            byte[] half = Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: localhost\r\n");
            for (int i = 0; i < 2000; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                held.Add(socket);
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, backend.ServicesUrl.Port);
                    await socket.SendAsync(half);
                }
                catch (SocketException)
                {
                    // Refused or reset once the backlog is full: the flood goes on.
                }
            }

            // The game goes on meanwhile: balls keep coming, and a newcomer is seated.
            int balls = ann.Balls.Count;
            await ann.UntilAsync(() => ann.Balls.Count >= balls + 10 || ann.MatchState == 4);
            await using var bob = await TestGameClient.ConnectAsync(backend.GameEndPoint);
            Assert.Equal("login", (await bob.LoginAsync("Bob")).EventName);
            Assert.False(backend.HasExited, string.Join("\n", backend.Lines));
        }
        finally
        {
            foreach (var socket in held)
                socket.Dispose();
        }

        // And HTTP answers again once the flood is gone.
        using var http = new HttpClient { BaseAddress = backend.ServicesUrl, Timeout = TimeSpan.FromSeconds(5) };
        using var patience = new CancellationTokenSource(TestGameClient.Patience);
        while (true)
        {
            try
            {
                using var health = await http.GetAsync("health", patience.Token);
                if (health.StatusCode == HttpStatusCode.OK)
                    break;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !patience.IsCancellationRequested)
            {
            }
        }
        Assert.False(backend.HasExited);
        Assert.DoesNotContain(backend.Lines, l => l.Contains("Out of memory", StringComparison.Ordinal));
        // Connections over the cap are closed at once, and logged a line a second.
        int rejections = backend.Lines.Count(l => l.Contains("maximum number of concurrent connections", StringComparison.Ordinal));
        Assert.InRange(rejections, 1, (int)(DateTime.UtcNow - started).TotalSeconds + 2);
    }
}
