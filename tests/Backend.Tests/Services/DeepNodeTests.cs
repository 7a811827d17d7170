/*
 * Pins down how deeply a user's node may nest, and what can still be done with a node that is
 * already past the limit. The first test goes through HTTP and shows that a write is measured by
 * where it lands, path included. The second skips HTTP: it puts over-deep rows straight into a
 * temporary database and then drives JsonTreeStore on them.
 */
using System.Net;
using System.Text.Json.Nodes;
using backend.storage;
using backend.tests.support;

namespace backend.tests.services;

public sealed class DeepNodeTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    /// <summary>Objects nested <paramref name="depth"/> deep.</summary>
    private static string Nested(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

    /// <summary>
    /// Path segments count towards the limit of 64. A value 63 deep at /x makes 64 and passes; 64
    /// deep at /x, or 62 deep at /x/y/z, makes 65 and is refused.
    /// </summary>
    [Theory]
    [InlineData("PUT", "", 64, HttpStatusCode.OK)]
    [InlineData("PUT", "/x", 63, HttpStatusCode.OK)]
    [InlineData("PUT", "/x", 64, HttpStatusCode.BadRequest)]
    [InlineData("PUT", "/x/y/z", 62, HttpStatusCode.BadRequest)]
    [InlineData("PATCH", "", 63, HttpStatusCode.OK)]
    [InlineData("PATCH", "/x", 63, HttpStatusCode.OK)]
    [InlineData("PATCH", "/x", 64, HttpStatusCode.BadRequest)]
    public async Task A_write_that_would_nest_the_user_node_deeper_than_it_can_be_read_is_refused_and_the_node_stays_readable(
        string method, string path, int depth, HttpStatusCode expected)
    {
        var (uid, token) = await services.AnonymousAsync();
        string node = $"db/primary/Users/{uid}";
        (await services.SendAsync(HttpMethod.Put, node + "/Keep.json", token, "7")).Dispose();
        // A patch body has to be an object of children, so p supplies one level and Nested the
        // rest. For depth 63 that is 1 + 62, which keeps the depth column comparable between the
        // two methods.
        string body = method == "PATCH" ? "{\"p\":" + Nested(depth - 1) + "}" : Nested(depth);

        using (var write = await services.SendAsync(new HttpMethod(method), node + path + ".json", token, body))
            Assert.Equal(expected, write.StatusCode);

        using var read = await services.SendAsync(HttpMethod.Get, node + ".json", token);
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
        if (expected == HttpStatusCode.BadRequest)
            Assert.Equal("{\"Keep\":7}", await read.Content.ReadAsStringAsync());
    }

    [Fact]
    public void A_node_stored_too_deep_by_an_earlier_version_is_still_read_and_cleared_by_delete_and_by_a_null_write()
    {
        using var dir = new TempDirectory();
        using var database = new BackendDatabase(Path.Combine(dir.Path, "backend.db"));
        var store = new JsonTreeStore(database);
        foreach (string uid in new[] { "u1", "u2", "u3" })
        {
            // Inserting by SQL avoids the store's depth check. The objects at the root and at x
            // add two levels to the 90, so the row is 92 deep.
            using var insert = database.Command("INSERT INTO nodes (instance, uid, json) VALUES ('primary', $uid, $json)",
                ("$uid", uid), ("$json", "{\"x\":{\"y\":" + Nested(90) + "},\"z\":1}"));
            insert.ExecuteNonQuery();
        }
        static DatabasePath At(string text) => DatabasePath.TryParse(text, out var p) ? p : throw new ArgumentException(text);

        Assert.NotNull(store.Get("primary", At("Users/u1/x")));
        store.Delete("primary", At("Users/u1"));
        store.Put("primary", At("Users/u2"), null);
        store.Put("primary", At("Users/u3/z"), null);     // removing a sibling leaves it deep, and is allowed
        // The new value is shallow, but the node would still be 92 deep after the write, so it is
        // refused.
        Assert.Throws<JsonTreeStore.NodeTooDeepException>(() => store.Put("primary", At("Users/u3/w"), JsonValue.Create(1)));
        store.Put("primary", At("Users/u3/x"), null);
        // u3 is gone as well: z and x were removed one by one and w was never stored, so the node
        // was left empty.
        Assert.All(new[] { "u1", "u2", "u3" }, uid => Assert.Null(store.Get("primary", At("Users/" + uid))));
    }
}
