/*
 * Checks the social endpoints over HTTP: registration, login, graph lookups, pictures, invitations
 * and the exchange of a social token for a database token. The class is generic over its fixture,
 * so a derived class decides which store the same tests run against. Tests that need an account
 * make one through RegisterAsync under a random name, which keeps them from colliding in the store
 * they share, and then use the id and token from its reply.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using backend.tests.support;

namespace backend.tests.services;

/// <summary>The contract of the services' store, run against each store (SQLite and PostgreSQL).</summary>
public abstract class SocialEndpointTests<TFixture>(TFixture services) where TFixture : ServicesFixture
{
    /// <summary>
    /// "p" and ten hex digits make 11 characters, well below the 38-character name that
    /// registration must refuse. The leading letter also makes sure that the upper-case form used
    /// by some tests differs from the name itself.
    /// </summary>
    private static string UniqueName() => "p" + Guid.NewGuid().ToString("N")[..10];

    /// <summary>
    /// Registers an account, insists on a 200 and returns the reply, from which callers read "id"
    /// and "token". Without an email the property is still sent, as a JSON null.
    /// </summary>
    private async Task<JsonObject> RegisterAsync(string name, string password = "secret-1", string? email = null)
    {
        using var reply = await services.SendAsync(HttpMethod.Post, "social/register", null,
            new JsonObject { ["name"] = name, ["password"] = password, ["email"] = email }.ToJsonString());
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return (await reply.Content.ReadFromJsonAsync<JsonObject>())!;
    }

    /// <summary>
    /// Skippable, because the PostgreSQL fixture gives a reason instead of a store when no server
    /// is installed.
    /// </summary>
    [SkippableFact]
    public async Task Register_then_sign_in_gives_the_same_id_and_the_graph_answers_for_it()
    {
        string name = UniqueName();
        var registered = await RegisterAsync(name, email: name + "@example.org");
        string id = (string)registered["id"]!;
        // The id is a JSON string made of digits; the cast above would throw if it were a JSON
        // number.
        Assert.Matches("^[0-9]+$", id);

        // Signing in with the name in capitals must find the same account, while the graph below
        // still returns the name as it was registered.
        using var login = await services.SendAsync(HttpMethod.Post, "social/login", null,
            new JsonObject { ["name"] = name.ToUpperInvariant(), ["password"] = "secret-1" }.ToJsonString());
        var signedIn = (await login.Content.ReadFromJsonAsync<JsonObject>())!;
        Assert.Equal(id, (string)signedIn["id"]!);

        using var me = await services.SendAsync(HttpMethod.Get, "social/graph/me?fields=id,name,email", (string)signedIn["token"]!);
        var user = (await me.Content.ReadFromJsonAsync<JsonObject>())!;
        Assert.Equal(id, (string)user["id"]!);
        Assert.Equal(name, (string)user["name"]!);
        Assert.Equal(name + "@example.org", (string)user["email"]!);
    }

    /// <summary>
    /// Each row is meant to break one rule: an empty name, a password of 5 characters, a name of 38
    /// characters. The password "secret-1" is accepted elsewhere in this class, so it cannot be the
    /// cause in the rows about names.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "secret-1", HttpStatusCode.BadRequest)]
    [InlineData("ok-name", "short", HttpStatusCode.BadRequest)]
    [InlineData("a-name-that-is-far-too-long-for-anyone", "secret-1", HttpStatusCode.BadRequest)]
    public async Task Register_refuses_bad_names_and_passwords(string name, string password, HttpStatusCode expected)
    {
        using var reply = await services.SendAsync(HttpMethod.Post, "social/register", null,
            new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString());
        Assert.Equal(expected, reply.StatusCode);
    }

    [SkippableFact]
    public async Task A_taken_name_is_a_conflict_and_wrong_credentials_are_401()
    {
        string name = UniqueName();
        await RegisterAsync(name);
        // Both the password and the letter case differ from the first registration, so the
        // conflict can come only from a comparison of names that ignores case.
        using var again = await services.SendAsync(HttpMethod.Post, "social/register", null,
            new JsonObject { ["name"] = name.ToUpperInvariant(), ["password"] = "another-1" }.ToJsonString());
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);

        // A wrong password for a known name and a well-formed password for an unknown name must
        // get the same status, so that the status does not reveal which names exist.
        foreach (var (n, p) in new[] { (name, "wrong-pass"), (UniqueName(), "secret-1") })
        {
            using var login = await services.SendAsync(HttpMethod.Post, "social/login", null,
                new JsonObject { ["name"] = n, ["password"] = p }.ToJsonString());
            Assert.Equal(HttpStatusCode.Unauthorized, login.StatusCode);
        }
    }

    [SkippableFact]
    public async Task Passwords_and_tokens_are_not_stored_in_the_clear()
    {
        // The random part keeps the password from turning up in the stored text by chance or
        // through another test's data.
        string password = "clear-" + Guid.NewGuid().ToString("N");
        var account = await RegisterAsync(UniqueName(), password);
        string token = (string)account["token"]!;
        string stored = await services.StoredDataAsync();
        // Finding the id first proves that the dump really holds this account; with an empty dump
        // the two checks below would pass without testing anything.
        Assert.Contains((string)account["id"]!, stored);
        Assert.DoesNotContain(password, stored);
        Assert.DoesNotContain(token, stored);
    }

    [SkippableFact]
    public async Task A_social_token_buys_a_database_token_for_the_social_id_only()
    {
        var account = await RegisterAsync(UniqueName());
        string id = (string)account["id"]!;
        string socialToken = (string)account["token"]!;

        // The social token is refused by the database even on the account's own node; it has to be
        // exchanged first.
        using (var direct = await services.SendAsync(HttpMethod.Get, $"db/primary/Users/{id}.json", socialToken))
            Assert.Equal(HttpStatusCode.Unauthorized, direct.StatusCode);
        using (var refused = await services.SendAsync(HttpMethod.Post, "auth/social", "nonsense"))
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);

        // The exchange takes the social token as its credential and answers with a database token
        // whose uid is the social id.
        using var exchange = await services.SendAsync(HttpMethod.Post, "auth/social", socialToken);
        var body = (await exchange.Content.ReadFromJsonAsync<JsonObject>())!;
        Assert.Equal(id, (string)body["uid"]!);
        string dbToken = (string)body["token"]!;
        // The written value is JSON, hence the quotes inside the string. A 200 shows that the
        // exchanged token is accepted on the account's own node.
        using (var write = await services.SendAsync(HttpMethod.Put, $"db/primary/Users/{id}/UserName.json", dbToken, "\"Fb\""))
            Assert.Equal(HttpStatusCode.OK, write.StatusCode);
        // A database token is not a social token.
        using var graph = await services.SendAsync(HttpMethod.Get, "social/graph/me", dbToken);
        Assert.Equal(HttpStatusCode.Unauthorized, graph.StatusCode);
    }

    [SkippableFact]
    public async Task The_picture_path_names_a_128_pixel_png()
    {
        var account = await RegisterAsync(UniqueName());
        string id = (string)account["id"]!;
        // With redirect=false the reply is JSON that describes the picture, and the image itself
        // is fetched from its "url" below.
        using var reply = await services.SendAsync(HttpMethod.Get, $"social/graph/{id}/picture?g&width=128&height=128&redirect=false");
        var data = (await reply.Content.ReadFromJsonAsync<JsonObject>())!["data"]!.AsObject();
        Assert.Equal(128, (int)data["width"]!);
        Assert.Equal(128, (int)data["height"]!);

        byte[] png = await services.Http.GetByteArrayAsync((string)data["url"]!);
        // These four bytes open the PNG signature, so an error page or another image format fails
        // here.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // A PNG begins with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type. The width therefore starts at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal(128, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(128, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

        // Relies on the store holding no account with the id 999.
        using var unknown = await services.SendAsync(HttpMethod.Get, "social/graph/999/picture?redirect=false");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        using var unknownPng = await services.SendAsync(HttpMethod.Get, "social/pictures/999.png");
        Assert.Equal(HttpStatusCode.NotFound, unknownPng.StatusCode);
    }

    [SkippableFact]
    public async Task Invitations_need_a_signed_in_sender_and_a_message()
    {
        var account = await RegisterAsync(UniqueName());
        string token = (string)account["token"]!;
        string invite = """{"message":"Come join me in this cool Bingo Game.","title":"Lumbrava!","to":["1001","1002"],"data":""}""";

        using (var anonymous = await services.SendAsync(HttpMethod.Post, "social/apprequests", null, invite))
            Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        // A message of one space counts as missing. The token is valid here, so the 400 comes from
        // the content and not from the sign-in check.
        using (var empty = await services.SendAsync(HttpMethod.Post, "social/apprequests", token, """{"title":"t","message":" "}"""))
            Assert.Equal(HttpStatusCode.BadRequest, empty.StatusCode);

        using var sent = await services.SendAsync(HttpMethod.Post, "social/apprequests", token, invite);
        var body = (await sent.Content.ReadFromJsonAsync<JsonObject>())!;
        Assert.False(string.IsNullOrEmpty((string?)body["request"]));
        // Comparing JSON text checks the order of the recipients and that their ids are still
        // strings.
        Assert.Equal("""["1001","1002"]""", body["to"]!.ToJsonString());
    }
}
