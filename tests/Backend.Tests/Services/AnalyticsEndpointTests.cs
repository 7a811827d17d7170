/*
 * Checks over HTTP how user events are stored, listed and refused. A test asks the shared fixture
 * for an anonymous user id and its token, posts to that user's analytics path, and then reads the
 * same path back, so that a refusal is judged by what the store holds as well as by its status.
 * The class is abstract, and a concrete subclass supplies the fixture that decides the store.
 */
using System.Net;
using System.Text.Json.Nodes;
using backend.tests.support;

namespace backend.tests.services;

/// <summary>The analytics endpoint's contract, run against each store (SQLite and PostgreSQL).</summary>
public abstract class AnalyticsEndpointTests<TFixture>(TFixture services) where TFixture : ServicesFixture
{
    [SkippableFact]
    public async Task Events_are_appended_in_order_and_read_back_only_by_their_user()
    {
        var (uid, token) = await services.AnonymousAsync();
        var (other, otherToken) = await services.AnonymousAsync();

        // A single event goes as a bare object and several go as an array; both forms append to
        // the same list.
        using (var one = await services.SendAsync(HttpMethod.Post, $"analytics/{uid}", token, """{"name":"f_GameReady","parameters":{"level":1}}"""))
            Assert.Equal(HttpStatusCode.OK, one.StatusCode);
        using (var two = await services.SendAsync(HttpMethod.Post, $"analytics/{uid}", token, """[{"name":"a","parameters":{}},{"name":"b","parameters":{}}]"""))
            Assert.Equal("""{"stored":2}""", await two.Content.ReadAsStringAsync());

        // The list must come back in posting order across requests: the lone event first, then the
        // two of the array.
        using var read = await services.SendAsync(HttpMethod.Get, $"analytics/{uid}", token);
        var names = JsonNode.Parse(await read.Content.ReadAsStringAsync())!.AsArray().Select(e => (string)e!["name"]!);
        Assert.Equal(["f_GameReady", "a", "b"], names);

        // A valid token of another user gives 403 for reading and writing alike, while no token at
        // all gives 401.
        using var stranger = await services.SendAsync(HttpMethod.Get, $"analytics/{uid}", otherToken);
        Assert.Equal(HttpStatusCode.Forbidden, stranger.StatusCode);
        using var forged = await services.SendAsync(HttpMethod.Post, $"analytics/{uid}", otherToken, """{"name":"x"}""");
        Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        using var anonymous = await services.SendAsync(HttpMethod.Post, $"analytics/{other}", null, """{"name":"x"}""");
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }

    /// <summary>
    /// The third case has a good event ahead of a nameless one, so a batch must be checked whole
    /// before any of it is stored.
    /// </summary>
    [SkippableTheory]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("""[{"name":"ok"},{"parameters":{}}]""")]
    [InlineData("""{"name":7}""")]
    public async Task A_body_that_is_not_named_events_is_refused_and_stores_nothing(string body)
    {
        var (uid, token) = await services.AnonymousAsync();
        using var reply = await services.SendAsync(HttpMethod.Post, $"analytics/{uid}", token, body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        using var read = await services.SendAsync(HttpMethod.Get, $"analytics/{uid}", token);
        Assert.Equal("[]", await read.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task A_user_past_the_quota_is_refused_and_keeps_what_was_stored()
    {
        var (uid, token) = await services.AnonymousAsync();
        // One event of about 600,000 characters fits the quota, but two come to about 1.2 million
        // and do not. The second is refused with 413 and the list still holds exactly one.
        string big = """{"name":"big","parameters":{"pad":"PAD"}}""".Replace("PAD", new string('x', 600_000), StringComparison.Ordinal);
        using (var first = await services.SendAsync(HttpMethod.Post, $"analytics/{uid}", token, big))
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        using var second = await services.SendAsync(HttpMethod.Post, $"analytics/{uid}", token, big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, second.StatusCode);
        using var read = await services.SendAsync(HttpMethod.Get, $"analytics/{uid}", token);
        Assert.Single(JsonNode.Parse(await read.Content.ReadAsStringAsync())!.AsArray());
    }
}
