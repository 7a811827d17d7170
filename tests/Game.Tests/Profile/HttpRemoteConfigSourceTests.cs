/*
 * Tests the order in which HttpRemoteConfigSource looks for values: a fresh answer, then the copy
 * of an earlier run, then nothing. ScriptedHttpService supplies the answers, and each test has its
 * own cache folder, so a copy exists only if the test made one. Calling FetchOnce twice plays two
 * starts of the game that share this copy.
 */
using helper.network;
using veltrane.tambola;

namespace Game.Tests.Profile;

public sealed class HttpRemoteConfigSourceTests : IDisposable
{
    private const string Url = "http://services/config/game-services";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rc-tests-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedHttpService http = new();

    private string CachePath => Path.Combine(folder, "remote_config.json");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private RemoteConfigResponse FetchOnce()
    {
        // Works only where an answer was scripted beforehand, because the fetch must be complete
        // as soon as it is returned.
        using var fetch = new HttpRemoteConfigSource(http, () => Url, CachePath).Fetch();
        Assert.True(fetch.IsDone);
        return fetch.Response!;
    }

    [Fact]
    public void A_fresh_answer_is_remote_and_kept_for_the_next_start()
    {
        http.When(Url, 200, """{ "spin_break_time": 9 }""");

        var response = FetchOnce();

        Assert.Equal(ConfigOrigin.Remote, response.Origin);
        Assert.Equal(9, response.Values.GetInt("spin_break_time"));
        Assert.True(File.Exists(CachePath));
        // No temporary file may be left beside the finished copy.
        Assert.False(File.Exists(CachePath + ".tmp"));
    }

    /// <summary>
    /// Three ways to fail: an error status despite valid JSON, a body that is not JSON, and JSON
    /// that is not an object.
    /// </summary>
    [Theory]
    [InlineData(500, "{}")]
    [InlineData(200, "not json")]
    [InlineData(200, "[1]")]
    public void A_failed_fetch_falls_back_to_the_copy_of_an_earlier_run(int status, string body)
    {
        http.When(Url, 200, """{ "spin_break_time": 9 }""");
        // Creates the copy; the next When then changes the answer for the same address.
        FetchOnce();
        http.When(Url, status, body);

        var response = FetchOnce();

        Assert.Equal(ConfigOrigin.Cached, response.Origin);
        Assert.Equal(9, response.Values.GetInt("spin_break_time"));
        // The error is passed on even though the cached values are usable.
        Assert.NotNull(response.Error);
    }

    [Fact]
    public void No_answer_and_no_copy_is_default()
    {
        http.When(Url, r => r.Fail("connection refused"));

        var response = FetchOnce();

        Assert.Equal(ConfigOrigin.Default, response.Origin);
        Assert.Empty(response.Values.Keys);
        Assert.Contains("connection refused", response.Error);
    }

    [Fact]
    public void A_damaged_copy_counts_as_no_copy()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(CachePath, "{ torn");
        http.When(Url, r => r.Fail());

        Assert.Equal(ConfigOrigin.Default, FetchOnce().Origin);
    }

    [Fact]
    public void The_fetch_stays_open_until_the_answer_and_releases_its_request()
    {
        // Nothing is scripted for this address, so the request stays pending until the test
        // completes it by hand.
        var fetch = new HttpRemoteConfigSource(http, () => Url, CachePath).Fetch();
        Assert.False(fetch.IsDone);

        http.Requests[0].Complete(200, "{}");
        Assert.True(fetch.IsDone);
        fetch.Dispose();
        Assert.True(http.Requests[0].IsDisposed);
    }

    [Fact]
    public void The_request_carries_a_time_out()
    {
        using var fetch = new HttpRemoteConfigSource(http, () => Url, null).Fetch();
        // Without a limit, a server that never answers would keep the fetch open and the cached
        // copy unused.
        Assert.Equal(TimeSpan.FromSeconds(10), http.Requests[0].Timeout);
    }
}
