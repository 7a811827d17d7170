/*
 * Covers the endpoints that are called here without any token: the health probe, world time,
 * remote configuration and content packages. The tests only read, using the fixture's HTTP client
 * directly, and compare the replies with the fixture's fixed clock, its host's addresses and the
 * packages it offers.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using backend.tests.support;

namespace backend.tests.services;

public sealed class PlainServiceTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    [Fact]
    public async Task The_health_probe_answers_ok()
    {
        using var reply = await services.Http.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("ok", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task World_time_is_plain_key_value_lines_with_the_utc_time()
    {
        string body = await services.Http.GetStringAsync("api/timezone/Asia/Kolkata.txt");
        var lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Lines must begin with a lower-case key, a colon and a space, so a reader can split them
        // without a JSON parser.
        Assert.All(lines, line => Assert.Matches("^[a-z_]+: ", line));
        // The fixture's clock makes exact times possible. Kolkata is 5 hours 30 minutes ahead, so
        // 21:07 on 5 March becomes 02:37 on 6 March.
        Assert.Contains("utc_datetime: 2024-03-05T21:07:33.512+00:00", lines);
        Assert.Contains("datetime: 2024-03-06T02:37:33.512+05:30", lines);
        Assert.Contains("timezone: Asia/Kolkata", lines);
    }

    /// <summary>
    /// An encoded slash must not let a zone name climb out to other files; such names get the same
    /// 404 as an unknown zone.
    /// </summary>
    [Theory]
    [InlineData("api/timezone/Nowhere/Atlantis.txt")]
    [InlineData("api/timezone/..%2F..%2Fetc/passwd.txt")]
    [InlineData("api/timezone/Asia/..%2F..%2F..%2Fetc%2Fpasswd.txt")]
    public async Task Unknown_or_odd_zones_are_404(string path)
    {
        using var reply = await services.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Fact]
    public async Task Remote_configuration_points_the_client_at_this_backend()
    {
        var game = (await services.Http.GetFromJsonAsync<JsonObject>("config/game-services"))!;
        Assert.Equal("127.0.0.1", (string)game["ip"]!);
        // Ports and URLs are compared with the running host, not with constants, because the
        // configuration must lead the client to this very instance.
        Assert.Equal(services.Host.GameEndPoint.Port, (int)game["port"]!);
        Assert.Equal(new Uri(services.Host.ServicesUrl, "api/timezone/Asia/Kolkata.txt").ToString(), (string)game["time_url"]!);
        Assert.Equal(7, (int)game["odd_even_unlock_level"]!);
        Assert.Equal("1440;1440;2880;2880", (string)game["android_notification_time"]!);

        var cloud = (await services.Http.GetFromJsonAsync<JsonObject>("config/cloud"))!;
        Assert.Equal("127.0.0.1", (string)cloud["ip_address"]!);
        Assert.Equal(services.Host.GameEndPoint.Port, (int)cloud["port"]!);
        // Both cloud ports name the same game endpoint.
        Assert.Equal(services.Host.GameEndPoint.Port, (int)cloud["secondary_port"]!);
        Assert.Equal(0, (int)cloud["mediation_service"]!);
    }

    [Fact]
    public async Task A_content_package_has_its_size_by_head_and_downloads_as_a_zip()
    {
        // HEAD returns no body, so the size comes from Content-Length alone; it has to equal the
        // byte count of the real download below.
        using var head = await services.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "content/map1.zip"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        long? size = head.Content.Headers.ContentLength;

        byte[] zip = await services.Http.GetByteArrayAsync("content/map1.zip");
        Assert.Equal(zip.Length, size);
        using var archive = new ZipArchive(new MemoryStream(zip));
        // Names are sorted first, so the order of entries within the archive does not matter.
        Assert.Equal(["Music.wav", "Pieces.atlas.json"], archive.Entries.Select(e => e.FullName).Order().ToArray());
        // Length is the uncompressed size, so it does not depend on how well the entry was packed.
        Assert.Equal(5000, archive.GetEntry("Music.wav")!.Length);
    }

    [Theory]
    [InlineData("content/map2.zip")]
    [InlineData("content/evil.zip")]
    [InlineData("content/..%2Fbackend.db.zip")]
    public async Task Unknown_content_packages_are_404(string path)
    {
        using var reply = await services.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }
}
