/*
 * Sends bad requests to several parts of the services and checks that the refusals share one
 * shape. AssertJsonErrorAsync holds that shape, and the tests pass it their replies along with the
 * status they expect. Tests that try to write also read the node afterwards, to show that nothing
 * was kept. One further test reads the privacy page, which is an HTML success and so does not use
 * the helper.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using backend.tests.support;

namespace backend.tests.services;

/// <summary>Every refusal is a JSON "error" body with a fitting status, also for hostile bodies and paths no endpoint owns.</summary>
public sealed class ErrorReplyTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    private static async Task AssertJsonErrorAsync(HttpResponseMessage reply, HttpStatusCode expected)
    {
        // The body is read first so that a wrong status is reported together with the server's own
        // message.
        string body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == expected, $"{reply.StatusCode}: {body}");
        // MediaType leaves out parameters such as the charset, so those may vary.
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        var error = JsonNode.Parse(body)!["error"];
        Assert.False(string.IsNullOrWhiteSpace((string?)error), body);
    }

    /// <summary>
    /// Among these are a path that matches no route and a known path with the wrong method, where
    /// no endpoint's own code would get to write the reply.
    /// </summary>
    [Theory]
    [InlineData("GET", "api/timezone/Nowhere/Atlantis.txt", HttpStatusCode.NotFound)]
    [InlineData("GET", "no/such/route", HttpStatusCode.NotFound)]
    [InlineData("DELETE", "health", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "content/map99.zip", HttpStatusCode.NotFound)]
    public async Task Errors_outside_the_endpoints_are_json_too(string method, string path, HttpStatusCode expected)
    {
        using var reply = await services.SendAsync(new HttpMethod(method), path);
        await AssertJsonErrorAsync(reply, expected);
    }

    /// <summary>
    /// Repeats are tried at the top level, in a nested object and inside an array element, so a
    /// check of the outer keys alone would not pass. In the patch, 1 and null for the same key
    /// would ask both to set and to remove it.
    /// </summary>
    public static TheoryData<string, string> DuplicateKeyBodies => new()
    {
        { "PUT", """{"a":1,"a":2}""" },
        { "PUT", """{"a":{"b":1,"b":2}}""" },
        { "PUT", """[{"a":1},{"c":1,"c":1}]""" },
        { "PATCH", """{"a":1,"a":null}""" },
    };

    [Theory]
    [MemberData(nameof(DuplicateKeyBodies))]
    public async Task A_database_body_with_a_repeated_key_is_400_and_stores_nothing(string method, string body)
    {
        var (uid, token) = await services.AnonymousAsync();
        string node = $"db/primary/Users/{uid}/j.json";

        using var reply = await services.SendAsync(new HttpMethod(method), node, token, body);

        await AssertJsonErrorAsync(reply, HttpStatusCode.BadRequest);
        using var read = await services.SendAsync(HttpMethod.Get, node, token);
        Assert.Equal("null", await read.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("social/register")]
    [InlineData("social/login")]
    [InlineData("social/apprequests")]
    public async Task A_social_body_with_a_repeated_name_is_400(string path)
    {
        // A registered user's token goes with each of the three paths, so the 400 does not stem
        // from missing credentials.
        string token = await SocialTokenAsync();
        // One body serves all three endpoints: it repeats name as well as message.
        using var reply = await services.SendAsync(HttpMethod.Post, path, token,
            """{"name":"dup1x","name":"dup2x","password":"secret-1","message":"hi","message":"again"}""");
        await AssertJsonErrorAsync(reply, HttpStatusCode.BadRequest);
    }

    [Theory]
    [InlineData("PUT")]
    [InlineData("PATCH")]
    public async Task A_body_that_is_not_utf8_is_400_and_stores_nothing(string method)
    {
        var (uid, token) = await services.AnonymousAsync();
        string node = $"db/primary/Users/{uid}/j.json";
        using var request = new HttpRequestMessage(new HttpMethod(method), node);
        request.Headers.Authorization = new("Bearer", token);
        // The bytes 0xFF and 0xFE never occur in UTF-8, while the JSON around them is well formed.
        // The content is built from bytes because encoding a C# string would always give valid
        // UTF-8.
        request.Content = new ByteArrayContent([.. "{\"a\":\""u8, 0xFF, 0xFE, .. "\"}"u8]);
        request.Content.Headers.ContentType = new("application/json");

        using var reply = await services.Http.SendAsync(request);

        await AssertJsonErrorAsync(reply, HttpStatusCode.BadRequest);
        using var read = await services.SendAsync(HttpMethod.Get, node, token);
        Assert.Equal("null", await read.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_privacy_page_says_what_is_stored_and_how_to_delete_it()
    {
        using var reply = await services.Http.GetAsync("privacy");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("text/html", reply.Content.Headers.ContentType?.MediaType);
        string page = await reply.Content.ReadAsStringAsync();
        Assert.Contains("data.sav", page, StringComparison.Ordinal);
        Assert.Contains("Delete account", page, StringComparison.Ordinal);
    }

    private async Task<string> SocialTokenAsync()
    {
        // The fixture's users outlive a single test, so the name is made unique: the letter e and
        // ten hex digits of a new GUID. A fixed name would clash on the next registration.
        using var reply = await services.SendAsync(HttpMethod.Post, "social/register", null,
            new JsonObject { ["name"] = "e" + Guid.NewGuid().ToString("N")[..10], ["password"] = "secret-1" }.ToJsonString());
        // A failed registration stops here with its status instead of surfacing later as a missing
        // token.
        reply.EnsureSuccessStatusCode();
        return (string)(await reply.Content.ReadFromJsonAsync<JsonObject>())!["token"]!;
    }
}
