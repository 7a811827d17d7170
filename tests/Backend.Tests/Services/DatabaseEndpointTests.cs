/*
 * Exercises the JSON tree served under db/{instance}/Users/{uid}, where a URL path ending in .json
 * names a node at some depth. Each test takes a user id and token from the fixture, writes through
 * HTTP and reads back through HTTP, since a node that is absent reads as the JSON text null. The
 * tests cover writing and pruning, size limits, token ownership and expiry, and malformed paths
 * and bodies. They share one fixture and its clock, so a test that moves the clock has to put it
 * back.
 */
using System.Net;
using System.Text.Json.Nodes;
using backend.tests.support;

namespace backend.tests.services;

/// <summary>The contract of the services' store, run against each store (SQLite and PostgreSQL).</summary>
public abstract class DatabaseEndpointTests<TFixture>(TFixture services) where TFixture : ServicesFixture
{
    /// <summary>
    /// Parsing the text null yields a C# null, hence the nullable result; callers that expect a
    /// value assert it with the ! operator.
    /// </summary>
    private static async Task<JsonNode?> JsonAsync(HttpResponseMessage reply) =>
        JsonNode.Parse(await reply.Content.ReadAsStringAsync());

    [SkippableFact]
    public async Task A_user_node_is_written_whole_patched_read_by_path_and_removed()
    {
        var (uid, token) = await services.AnonymousAsync();
        string node = $"db/primary/Users/{uid}";

        using (var put = await services.SendAsync(HttpMethod.Put, node + ".json", token,
                   """{"UserName":"Ann","AvatarId":3,"Powerups":[1,2,3],"MapPuzzlePieces":[{"Collected":[true,false]}]}"""))
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        // A patch merges into the stored object: AvatarId goes from 3 to 7, GMTTimeDifference is
        // added, and a null value removes UserName. Powerups is not mentioned and so must survive.
        using (var patch = await services.SendAsync(HttpMethod.Patch, node + ".json", token, """{"AvatarId":7,"UserName":null,"GMTTimeDifference":330}"""))
            Assert.Equal(HttpStatusCode.OK, patch.StatusCode);
        // A bare scalar is a valid body when the path names a single child.
        using (var single = await services.SendAsync(HttpMethod.Put, node + "/SerialNumber.json", token, "12"))
            Assert.Equal(HttpStatusCode.OK, single.StatusCode);

        using var whole = await services.SendAsync(HttpMethod.Get, node + ".json", token);
        var record = (await JsonAsync(whole))!.AsObject();
        Assert.False(record.ContainsKey("UserName"));
        Assert.Equal(7, (int)record["AvatarId"]!);
        Assert.Equal(330, (int)record["GMTTimeDifference"]!);
        Assert.Equal(12, (int)record["SerialNumber"]!);
        Assert.Equal("[1,2,3]", record["Powerups"]!.ToJsonString());

        // Numeric path segments index into arrays, so this walks to element 0 of MapPuzzlePieces
        // and then to its Collected field.
        using var element = await services.SendAsync(HttpMethod.Get, node + "/MapPuzzlePieces/0/Collected.json", token);
        Assert.Equal("[true,false]", (await JsonAsync(element))!.ToJsonString());

        using (var delete = await services.SendAsync(HttpMethod.Delete, node + ".json", token))
            Assert.Equal(HttpStatusCode.OK, delete.StatusCode);
        // A removed node is not an HTTP error to its owner; its body reads as null.
        using var gone = await services.SendAsync(HttpMethod.Get, node + ".json", token);
        Assert.Equal("null", await gone.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Removing_the_last_child_removes_the_emptied_parents()
    {
        var (uid, token) = await services.AnonymousAsync();
        string node = $"db/primary/Users/{uid}";
        (await services.SendAsync(HttpMethod.Put, node + "/a/b/c.json", token, "1")).Dispose();
        (await services.SendAsync(HttpMethod.Delete, node + "/a/b/c.json", token)).Dispose();
        // The write created a and b only to hold c. Once c is deleted both are empty and must go
        // too, so even the user node reads as null, not as an empty object.
        using var read = await services.SendAsync(HttpMethod.Get, node + ".json", token);
        Assert.Equal("null", await read.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Writing_one_element_of_an_array_keeps_it_an_array()
    {
        var (uid, token) = await services.AnonymousAsync();
        string node = $"db/primary/Users/{uid}/Powerups";
        (await services.SendAsync(HttpMethod.Put, node + ".json", token, "[1,2,3]")).Dispose();
        (await services.SendAsync(HttpMethod.Put, node + "/1.json", token, "9")).Dispose();
        (await services.SendAsync(HttpMethod.Put, node + "/3.json", token, "4")).Dispose();
        // Index 1 is replaced, giving [1,9,3]. Index 3 equals the current length, so that write
        // appends 4. Neither may turn the array into an object with numeric keys.
        using var read = await services.SendAsync(HttpMethod.Get, node + ".json", token);
        Assert.Equal("[1,9,3,4]", await read.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task A_node_past_the_size_limit_is_refused_and_the_old_one_kept()
    {
        var (uid, token) = await services.AnonymousAsync();
        string node = $"db/primary/Users/{uid}";
        (await services.SendAsync(HttpMethod.Put, node + "/a.json", token, "1")).Dispose();
        // With its quotes this is 600,002 bytes. The limit applies to the user's node as a whole:
        // b and c together exceed 1.2 million bytes, so c is refused although a value of that size
        // can be written by itself.
        string big = "\"" + new string('x', 600_000) + "\"";
        (await services.SendAsync(HttpMethod.Put, node + "/b.json", token, big)).Dispose();
        using var tooMuch = await services.SendAsync(HttpMethod.Put, node + "/c.json", token, big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooMuch.StatusCode);
        using var read = await services.SendAsync(HttpMethod.Get, node + "/c.json", token);
        Assert.Equal("null", await read.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Tokens_expire()
    {
        var (uid, token) = await services.AnonymousAsync();
        try
        {
            // The token was issued at the fixture's fixed time; moving the clock 31 days on makes
            // it stale without any waiting.
            services.Clock.Now = ServicesFixture.Now.AddDays(31);
            using var reply = await services.SendAsync(HttpMethod.Get, $"db/primary/Users/{uid}.json", token);
            Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        }
        finally
        {
            // The clock belongs to the shared fixture. Left 31 days ahead, it would leak into the
            // tests that run after this one, so it is restored even when the assertion fails.
            services.Clock.Now = ServicesFixture.Now;
        }
    }

    [SkippableFact]
    public async Task The_two_instances_are_separate_trees()
    {
        var (uid, token) = await services.AnonymousAsync();
        (await services.SendAsync(HttpMethod.Put, $"db/primary/Users/{uid}/x.json", token, "\"p\"")).Dispose();
        // The same path under the other instance is empty, as nothing is shared between the two.
        // An instance name that is not known gives 404, even with a valid token.
        using var secondary = await services.SendAsync(HttpMethod.Get, $"db/secondary/Users/{uid}/x.json", token);
        Assert.Equal("null", await secondary.Content.ReadAsStringAsync());
        using var unknown = await services.SendAsync(HttpMethod.Get, $"db/tertiary/Users/{uid}.json", token);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }

    /// <summary>
    /// The patterns cover another user's node and a child of it, the parent of all users, the root,
    /// a sibling of Users, and the user's own id outside Users. A token grants none of these.
    /// </summary>
    [SkippableTheory]
    [InlineData("Users/{other}")]
    [InlineData("Users/{other}/UserName")]
    [InlineData("Users")]
    [InlineData("")]
    [InlineData("Other/{uid}")]
    [InlineData("{uid}")]
    public async Task A_token_touches_only_its_own_user_node(string pattern)
    {
        var (uid, token) = await services.AnonymousAsync();
        var (other, otherToken) = await services.AnonymousAsync();
        (await services.SendAsync(HttpMethod.Put, $"db/primary/Users/{other}/UserName.json", otherToken, "\"Bob\"")).Dispose();
        // The placeholders are filled in here because attribute arguments must be constants, while
        // the ids exist only at run time.
        string path = "db/primary/" + pattern.Replace("{uid}", uid).Replace("{other}", other) + ".json";

        foreach (var method in new[] { HttpMethod.Get, HttpMethod.Put, HttpMethod.Patch, HttpMethod.Delete })
        {
            // Writes carry an empty object, which is a well-formed body, so the 403 can only come
            // from the path and not from a body check.
            using var reply = await services.SendAsync(method, path, token, method == HttpMethod.Get || method == HttpMethod.Delete ? null : "{}");
            Assert.Equal(HttpStatusCode.Forbidden, reply.StatusCode);
        }
        // The owner reads the value back, which shows that none of the refused writes or the
        // delete reached it.
        using var stillThere = await services.SendAsync(HttpMethod.Get, $"db/primary/Users/{other}/UserName.json", otherToken);
        Assert.Equal("\"Bob\"", await stillThere.Content.ReadAsStringAsync());
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    [InlineData("")]
    public async Task Without_a_valid_database_token_the_answer_is_401(string? token)
    {
        // The user id is a real one, which leaves the token as the sole reason for the 401.
        var (uid, _) = await services.AnonymousAsync();
        using var reply = await services.SendAsync(HttpMethod.Get, $"db/primary/Users/{uid}.json", token);
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
    }

    /// <summary>
    /// The cases are an escaped space, quote and semicolon characters, encoded slashes, encoded
    /// dots, an empty segment, a missing or wrong extension, and a dot within a key. The token and
    /// user id are valid, so the path's form alone decides the answer.
    /// </summary>
    [SkippableTheory]
    [InlineData("Users/{uid}/a%20b.json")]
    [InlineData("Users/{uid}/a'%3B DROP TABLE nodes%3B--.json")]
    [InlineData("Users/{uid}/..%2F..%2Fother.json")]
    [InlineData("Users/{uid}/%2E%2E.json")]
    [InlineData("Users/{uid}//x.json")]
    [InlineData("Users/{uid}/x")]
    [InlineData("Users/{uid}/x.txt")]
    [InlineData("Users/{uid}/a.b.json")]
    public async Task Malformed_paths_are_refused_with_400(string pattern)
    {
        var (uid, token) = await services.AnonymousAsync();
        using var reply = await services.SendAsync(HttpMethod.Get, "db/primary/" + pattern.Replace("{uid}", uid), token);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    /// <summary>
    /// A PUT body must parse as JSON, and a PATCH body must be an object, so an array is refused
    /// there. Keys obey the same kind of rule as path segments, also when nested as in the last
    /// case.
    /// </summary>
    [SkippableTheory]
    [InlineData("PUT", "{not json")]
    [InlineData("PATCH", "[1,2]")]
    [InlineData("PUT", """{"bad key":1}""")]
    [InlineData("PATCH", """{"a":{"../x":1}}""")]
    public async Task Bad_bodies_are_refused_with_400_and_change_nothing(string method, string body)
    {
        var (uid, token) = await services.AnonymousAsync();
        string node = $"db/primary/Users/{uid}.json";
        (await services.SendAsync(HttpMethod.Put, node, token, """{"Gems":5}""")).Dispose();
        // The node already holds Gems, so a write that was applied in part before the refusal
        // would show in the final read.
        using var reply = await services.SendAsync(new HttpMethod(method), node, token, body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        using var read = await services.SendAsync(HttpMethod.Get, node, token);
        Assert.Equal("""{"Gems":5}""", await read.Content.ReadAsStringAsync());
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_body_over_the_limit_is_refused_with_413_whether_or_not_it_states_its_length(bool withLength)
    {
        var (uid, token) = await services.AnonymousAsync();
        string node = $"db/primary/Users/{uid}/big.json";
        // 1,048,576 plus 16 characters and two quotes make 1,048,594 bytes, just over 1 MiB.
        byte[] body = System.Text.Encoding.UTF8.GetBytes("\"" + new string('x', (1 << 20) + 16) + "\"");
        using var request = new HttpRequestMessage(HttpMethod.Put, node);
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        // The array content announces its length in a header, so it can be refused up front. The
        // stream content cannot, so the limit has to hold while the body is being read.
        request.Content = withLength ? new ByteArrayContent(body) : new StreamContent(new UnknownLengthStream(body));
        using var reply = await services.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        using var read = await services.SendAsync(HttpMethod.Get, node, token);
        Assert.Equal("null", await read.Content.ReadAsStringAsync());
    }

    /// <summary>A body stream that cannot tell its length, so it is sent chunked.</summary>
    private sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only from a seekable stream. A plain MemoryStream is
        /// seekable, so without this override both cases of the test would send a Content-Length.
        /// </summary>
        public override bool CanSeek => false;
    }
}
