/*
 * Drives FacebookController against a scripted social graph: Answers maps request paths to JSON,
 * Pictures maps picture addresses to bytes, and Requests records what was asked. A login goes from
 * LoginCallback through a delay to the user-details request, and only then to the result event. A
 * picture request is met from the file cache, or else by asking for the address and downloading
 * the bytes. The login is held in the static CloudSocialSession.Token, which Dispose clears for
 * the next test.
 */
using System.Text.Json.Nodes;
using engine;
using engine.rendering;
using engine.ui;
using helper.fb;
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.Services;

/// <summary>The social account's login steps and failures, profile pictures and their cache, and invitations.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FacebookControllerTests : StaticStateReset
{
    /// <summary>
    /// Compared with the cached file to show that the downloaded bytes are stored unchanged.
    /// </summary>
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];
    private readonly string directory = Directory.CreateTempSubdirectory("social-").FullName;
    private readonly HeadlessHost host;
    private readonly ScriptedSocialGraph graph = new();
    private readonly FacebookController controller;
    private readonly List<string> results = [];
    private readonly List<string> analytics = [];

    public FacebookControllerTests()
    {
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = directory });
        host.Context.SetService<ISocialGraph>(graph);
        controller = new GameObject("Facebook", host.Context).AddComponent<FacebookController>();
        host.Step();
        FacebookEventManager.AddLoginResultEvent((ok, user) => results.Add($"{ok} '{user.Id}' '{user.Name}'"));
        CloudEventManager.AddLogSingleCustomEvent((name, _, _) => analytics.Add(name));
        // These three entries form a chain: the details give id 1042, the picture query for that
        // id gives an address, and the address gives the bytes.
        graph.Answers[FacebookController.ME_PATH] = """{"id":"1042","name":"Ann","email":"a@b.c"}""";
        graph.Answers["/1042/picture?g&width=128&height=128&redirect=false"] = """{"data":{"url":"http://127.0.0.1/social/pictures/1042.png"}}""";
        graph.Pictures["http://127.0.0.1/social/pictures/1042.png"] = Png;
    }

    public override void Dispose()
    {
        // The token is static, so a value left here would make the next test start logged in.
        CloudSocialSession.Token = null;
        host.Dispose();
        Directory.Delete(directory, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Starts with a clear colour, so that a later white shows the picture was applied.
    /// </summary>
    private Image NewImage() => new GameObject("Picture", host.Context).AddComponent<Image>(i => i.Color = Color.Clear);

    [Fact]
    public void A_successful_login_is_announced_only_after_the_delay_and_the_user_details()
    {
        controller.LoginCallback(new SocialLoginResult(null, false, """{"id":"1042"}""", "token-ann"));
        // Stops 0.05 seconds before the delay ends, when neither the details request nor a result
        // may exist; the next run goes 0.05 seconds past it.
        host.RunSeconds(FacebookController.USER_DETAILS_DELAY - 0.05);
        Assert.Empty(results);
        Assert.Empty(graph.Requests);

        host.RunSeconds(0.1);
        Assert.Equal(["GET " + FacebookController.ME_PATH], graph.Requests);
        Assert.Equal(["True '1042' 'Ann'"], results);
        Assert.Equal(["fb_login_success"], analytics);
        Assert.Equal("token-ann", CloudSocialSession.Token);
        Assert.True(FacebookController.IsLoggedIn);
    }

    /// <summary>
    /// The number in the event name tells the cause: 0 for no answer, 1 for an error, 2 for a
    /// cancel, 3 for an empty result text, even when a token came with it.
    /// </summary>
    public static TheoryData<SocialLoginResult?, string> Failures => new()
    {
        { null, "fb_login_fail_0" },
        { SocialLoginResult.Failed("network"), "fb_login_fail_1" },
        { SocialLoginResult.Cancel, "fb_login_fail_2" },
        { new SocialLoginResult(null, false, string.Empty, "t"), "fb_login_fail_3" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failed_login_reports_its_own_event_and_a_failed_result_with_no_user(SocialLoginResult? answer, string analyticsEvent)
    {
        controller.LoginCallback(answer);
        host.RunSeconds(0.5);

        Assert.Equal([analyticsEvent], analytics);
        Assert.Equal(["False '' ''"], results);
        // The failure is settled before the details step, so the graph is not asked.
        Assert.Empty(graph.Requests);
    }

    [Theory]
    [InlineData(null, "fb_login_fail_1")]
    [InlineData("""{"name":"Ann"}""", "fb_login_fail_3")]
    [InlineData("""{"id":"","name":"Ann"}""", "fb_login_fail_3")]
    public void User_details_with_an_error_or_without_an_id_are_a_failed_login_not_a_wait_for_ever(string? details, string analyticsEvent)
    {
        // Without a scripted answer the details request ends in an error, which gives event 1;
        // details with a missing or empty id give event 3.
        if (details is null) graph.Answers.Remove(FacebookController.ME_PATH);
        else graph.Answers[FacebookController.ME_PATH] = details;

        controller.LoginCallback(new SocialLoginResult(null, false, "{}", "token-ann"));
        host.RunSeconds(0.5);

        Assert.Equal(["False '' ''"], results);
        Assert.Equal([analyticsEvent], analytics);
        // The callback did bring a token, but a login that fails at the details step must not
        // count as logged in.
        Assert.False(FacebookController.IsLoggedIn);
    }

    [Fact]
    public void A_picture_is_downloaded_cached_and_then_shown_from_the_cache_without_a_request()
    {
        var first = NewImage();
        FacebookEventManager.TriggerUpdateProfilePicUpdateEvent("1042", first, true);
        // Both the address query and the download are finished after two frames.
        host.RunFrames(2);
        Assert.Equal("data:1042.png", first.Sprite.Key);
        Assert.Equal(Color.White, first.Color);
        Assert.Equal(Png, File.ReadAllBytes(Path.Combine(directory, "1042.png")));

        graph.Requests.Clear();
        var second = NewImage();
        FacebookEventManager.TriggerUpdateProfilePicUpdateEvent("1042", second, true);
        // No frame runs between the trigger and this check, so a cached picture has to be applied
        // within the call itself.
        Assert.Equal("data:1042.png", second.Sprite.Key);
        Assert.Empty(graph.Requests);
    }

    [Fact]
    public void A_picture_asked_not_to_be_saved_is_shown_but_never_written_to_the_cache()
    {
        var image = NewImage();
        FacebookEventManager.TriggerUpdateProfilePicUpdateEvent("1042", image, false);
        host.RunFrames(2);

        Assert.False(File.Exists(Path.Combine(directory, "1042.png")));
        Assert.EndsWith("/1042.png", image.Sprite.Key);
        // An unsaved picture still gets a file key, but under the session folder and not beside
        // the cached ones.
        Assert.StartsWith("data:" + FacebookController.SESSION_PICTURES, image.Sprite.Key);
    }

    /// <summary>
    /// The id becomes part of a file name and of a request path. The second case starts with
    /// digits, so checking only the beginning of the id would let it through.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("1042/../../x")]
    [InlineData("")]
    [InlineData("abc")]
    public void An_id_that_is_not_a_plain_number_is_refused_before_any_path_or_request(string id)
    {
        var image = NewImage();
        FacebookEventManager.TriggerUpdateProfilePicUpdateEvent(id, image, true);
        host.Step();

        Assert.Empty(graph.Requests);
        Assert.True(image.Sprite.IsNone);
        Assert.Null(FacebookController.PicturePath(directory, id));
    }

    [Fact]
    public void A_picture_answered_after_the_match_ended_is_not_applied()
    {
        var image = NewImage();
        // The match ends before the picture is even requested. Neither the image nor the cache may
        // change afterwards.
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        FacebookEventManager.TriggerUpdateProfilePicUpdateEvent("1042", image, true);
        host.RunFrames(2);

        Assert.True(image.Sprite.IsNone);
        Assert.False(File.Exists(Path.Combine(directory, "1042.png")));
    }

    [Fact]
    public void An_invitation_goes_out_only_while_logged_in()
    {
        FacebookEventManager.TriggerInviteFriendsEvent("Lumbrava!", "Come join me in this cool Bingo Game.");
        Assert.Empty(graph.Requests);

        // Setting the token is enough to count as logged in; no login call is needed.
        CloudSocialSession.Token = "token-ann";
        FacebookEventManager.TriggerInviteFriendsEvent("Lumbrava!", "Come join me in this cool Bingo Game.");
        Assert.Equal(["INVITE Lumbrava!: Come join me in this cool Bingo Game."], graph.Requests);

        FacebookEventManager.TriggerLogoutEvent();
        Assert.False(FacebookController.IsLoggedIn);
    }
}
