/*
 * Runs the desktop HTTP service against a real server on the loopback address and checks how each
 * request ends. A test maps a path on the server, starts a request, and lets Finish poll IsDone
 * until the outcome can be read. Completed means that an answer arrived, whatever its status code;
 * time-outs, network errors and aborts have their own states. Downloads are also checked on disk,
 * where a failed one must leave neither a new file nor a partial one.
 */
using System.Net;
using System.Net.Sockets;
using helper.network;

namespace Game.Tests.Platform;

public sealed class DesktopHttpServiceTests : IDisposable
{
    /// <summary>
    /// Long enough that the request's own time-out does not decide the outcome in tests about
    /// something else.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly LoopbackHttpServer server = new();
    private readonly DesktopHttpService http = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder name.
    /// The folder itself is not created here, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "http-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // Polls as the frame loop would, with a real-time guard so a broken request cannot hang the test run.
    private static async Task<IHttpRequest> Finish(IHttpRequest request)
    {
        // Twice the 30 seconds of Generous, so a request's own time-out is due well before this
        // guard throws.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!request.IsDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("request never finished: " + request.Url);
            await Task.Delay(5);
        }
        return request;
    }

    [Theory]
    [InlineData(200, "ok")]
    [InlineData(404, "missing")]
    [InlineData(500, "")]
    public async Task Get_reports_the_status_code_and_text_of_any_answer(int status, string body)
    {
        server.MapText("/x", status, body);
        using var request = await Finish(http.Get(server.BaseUrl + "/x", Generous));

        Assert.Equal(HttpRequestStatus.Completed, request.Status);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, request.Text);
        // A 404 or 500 is still a completed request with no Error; only IsSuccess tells it from a
        // 200.
        Assert.Equal(status == 200, request.IsSuccess);
        Assert.Null(request.Error);
    }

    [Fact]
    public async Task Get_sends_the_given_headers()
    {
        server.Map("/echo", async context =>
        {
            // Sends the received header back as the body, so the client's Text shows what reached
            // the server.
            var auth = context.Request.Headers["Authorization"] ?? "";
            var bytes = System.Text.Encoding.UTF8.GetBytes(auth);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });
        using var request = await Finish(http.Get(server.BaseUrl + "/echo", Generous, new Dictionary<string, string> { ["Authorization"] = "Bearer t1" }));
        Assert.Equal("Bearer t1", request.Text);
    }

    [Fact]
    public async Task A_silent_server_ends_in_a_time_out_without_a_status_code()
    {
        server.MapSilent("/slow");
        using var request = await Finish(http.Get(server.BaseUrl + "/slow", TimeSpan.FromMilliseconds(200)));

        Assert.Equal(HttpRequestStatus.TimedOut, request.Status);
        // Zero stands for no answer received, so callers must look at Status before reading the
        // code.
        Assert.Equal(0, request.StatusCode);
        Assert.False(request.IsSuccess);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public async Task An_unreachable_host_is_a_network_error()
    {
        // A port held by a socket that does not listen: no other test can take it, and a connection to it is refused.
        using var held = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a port; the one it chose is read back from LocalEndPoint
        // for the address.
        held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var url = $"http://127.0.0.1:{((IPEndPoint)held.LocalEndPoint!).Port}/health";
        using var request = await Finish(http.Get(url, Generous));

        Assert.Equal(HttpRequestStatus.NetworkError, request.Status);
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    public void Addresses_other_than_http_are_refused_at_once(string url)
    {
        // There is no Finish here: the status is read straight after Get, so the refusal must be
        // in place when the call returns.
        using var request = http.Get(url, Generous);
        Assert.Equal(HttpRequestStatus.NetworkError, request.Status);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task Aborting_a_running_request_ends_it_as_aborted()
    {
        server.MapSilent("/slow");
        var request = http.Get(server.BaseUrl + "/slow", Generous);
        request.Abort();
        // Waits for IsDone after the abort, so the test does not depend on Abort having finished
        // its work when it returns.
        await Finish(request);
        Assert.Equal(HttpRequestStatus.Aborted, request.Status);
        request.Dispose();
    }

    [Fact]
    public async Task A_body_over_the_limit_fails_instead_of_filling_memory()
    {
        // The 1000-byte body is far over this limit of 16. The request must then end as a network
        // error with no bytes, not with the first 16.
        using var small = new DesktopHttpService { MaxMemoryBody = 16 };
        server.MapText("/big", 200, new string('x', 1000));
        using var request = await Finish(small.Get(server.BaseUrl + "/big", Generous));
        Assert.Equal(HttpRequestStatus.NetworkError, request.Status);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task Head_reports_the_announced_length()
    {
        server.MapText("/pkg.zip", 200, new string('z', 1234), "application/zip");
        using var request = await Finish(http.Head(server.BaseUrl + "/pkg.zip", Generous));
        Assert.Equal(200, request.StatusCode);
        // The length has to come from the Content-Length header, since an answer to HEAD carries
        // no body.
        Assert.Equal(1234, request.ContentLength);
    }

    [Fact]
    public async Task Download_writes_the_file_only_for_a_successful_answer()
    {
        var body = new string('m', 200_000);
        server.MapText("/map1.zip", 200, body, "application/zip");
        server.MapText("/gone.zip", 404, "no such package");
        // Neither the folder nor its cache subfolder exists yet, so a download has to create the
        // directories of its target.
        var target = Path.Combine(folder, "cache", "map1.zip");
        var missing = Path.Combine(folder, "cache", "gone.zip");

        using var ok = await Finish(http.Download(server.BaseUrl + "/map1.zip", target, Generous));
        using var notFound = await Finish(http.Download(server.BaseUrl + "/gone.zip", missing, Generous));

        Assert.True(ok.IsSuccess);
        Assert.Equal(1f, ok.Progress);
        Assert.Equal(200_000, ok.BytesReceived);
        Assert.Equal(body, File.ReadAllText(target));
        Assert.Equal(404, notFound.StatusCode);
        // The body of a refused download goes to Text, where the reason can be read, and not to
        // the target file.
        Assert.Equal("no such package", notFound.Text);
        Assert.False(File.Exists(missing));
        // A .part file holds an unfinished download; none may remain after either the success or
        // the 404.
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "cache"), "*.part"));
    }

    [Fact]
    public async Task A_broken_download_keeps_the_previous_file()
    {
        var target = Path.Combine(folder, "map2.zip");
        Directory.CreateDirectory(folder);
        File.WriteAllText(target, "previous");
        // Announces 100 000 bytes, sends a few, then drops the connection.
        server.Map("/map2.zip", async context =>
        {
            // Only 1000 of the announced 100,000 bytes are sent, so the client can tell that the
            // body was cut short.
            context.Response.ContentLength64 = 100_000;
            await context.Response.OutputStream.WriteAsync(new byte[1000]);
            await context.Response.OutputStream.FlushAsync();
            context.Response.Abort();
        });

        using var request = await Finish(http.Download(server.BaseUrl + "/map2.zip", target, Generous));

        Assert.Equal(HttpRequestStatus.NetworkError, request.Status);
        // The old content survives only if the target is left alone until the whole body has
        // arrived; writing straight into it would fail here.
        Assert.Equal("previous", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(folder, "*.part"));
    }
}
