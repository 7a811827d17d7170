/*
 * Runs the analytics side inside real scenes and reads back the file it produces. The constructor
 * registers one AnalyticsFileSink for both the analytics and the app-event service, so the two
 * kinds of line share a file; app-event lines carry a "service" property, by which the helpers
 * tell them apart. A test sets the stored preferences first, because they decide whether the
 * player counts as a first-time user, then opens a scene, raises events on the static managers and
 * compares the lines.
 */
using System.Text.Json;
using engine;
using engine.ui;
using helper.fb;
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.Services;

/// <summary>The analytics controller's naming rules, the file it writes, the first-time-user funnel and button analytics.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnalyticsTests : StaticStateReset
{
    private readonly string directory = Directory.CreateTempSubdirectory("analytics-").FullName;
    private readonly HeadlessHost host;
    private readonly AnalyticsFileSink sink;

    public AnalyticsTests()
    {
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = directory, StartUtc = new DateTime(2024, 3, 5, 21, 7, 33, 512, DateTimeKind.Utc) });
        host.Scenes.Register("Splash", scene => Services(scene));
        host.Scenes.Register("Map", scene => Services(scene));
        PlayerProfile.Instance.Attach(host.Context);
        sink = AnalyticsFileSink.Start(directory, host.Context.Clock);
        // Both services are registered before any scene is opened, so they are in place when the
        // scene's components start.
        host.Context.SetService<IAnalyticsService>(sink);
        host.Context.SetService<IAppEventService>(sink);
    }

    public override void Dispose()
    {
        host.Dispose();
        Directory.Delete(directory, recursive: true);
        base.Dispose();
    }

    // The scene services the analytics side needs, as every scene builds them.
    private static void Services(Scene scene)
    {
        var services = scene.CreateRoot("Services");
        services.AddComponent<FirebaseAnlyticsController>();
        services.AddComponent<FacebookAppEventController>();
        // The funnel controller keeps working after the splash is left, so a second visit must not
        // build another one while it runs.
        if (scene.Name == "Splash" && !FTUEventController.IsRunning) scene.CreateRoot(nameof(FTUEventController)).AddComponent<FTUEventController>();
    }

    /// <summary>
    /// Two frames run after the load request, so that the scene's components are up before a test
    /// raises events.
    /// </summary>
    private void Open(string scene)
    {
        host.Scenes.LoadScene(scene);
        host.Step();
        host.Step();
    }

    /// <summary>
    /// A file that does not exist yet counts as no lines, so a test can ask before anything has
    /// been logged.
    /// </summary>
    private List<string> Lines() => File.Exists(sink.FilePath) ? [.. File.ReadAllLines(sink.FilePath)] : [];

    /// <summary>
    /// Cuts the closing time property and puts the brace back:
    /// `{"name":"a","parameters":{},"time":"..."}` becomes `{"name":"a","parameters":{}}`. The
    /// pattern is anchored to the end of the line, so parameters are not touched.
    /// </summary>
    private static string WithoutTime(string line) => System.Text.RegularExpressions.Regex.Replace(line, ""","time":"[^"]*"}$""", "}");

    /// <summary>
    /// Leaves out lines with a "service" property, so app events do not mix with the analytics
    /// names.
    /// </summary>
    private List<string> Names() => [.. Lines().Where(l => !l.Contains("\"service\":", StringComparison.Ordinal)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)];

    [Fact]
    public void Every_kind_of_request_becomes_one_json_line_with_its_parameters_in_order()
    {
        // A stored user id makes this a returning player; otherwise the names below could get the
        // first-time prefix.
        host.Context.Prefs.SetString(PlayerProfile.PREF_USER_ID, "returning");
        Open("Map");

        CloudEventManager.TriggerLogCustomEvent("GameReady", new Dictionary<string, int> { ["level"] = 3, ["gems"] = 40 });
        CloudEventManager.TriggerLogCustomEvent("sr_try_reconnect", null);
        CloudEventManager.TriggerLogSingleCustomEvent("quest_completed", "type", "Daub \"fast\"");
        CloudEventManager.TriggerLogSingleCustomEvent("all_quest_completed", string.Empty, "ignored");
        CloudEventManager.TriggerLogRewardEarnEvent("spin_wheel", new() { ["gems"] = 5 }, new() { ["level"] = 3 });
        CloudEventManager.TriggerLogPurchaseEvent("currency_gems", "20", "purchased_credits", new() { ["level"] = 3 });

        Assert.Equal(
        [
            """{"name":"GameReady","parameters":{"level":3,"gems":40}}""",
            """{"name":"sr_try_reconnect","parameters":{}}""",
            """{"name":"quest_completed","parameters":{"type":"Daub \u0022fast\u0022"}}""",
            """{"name":"all_quest_completed","parameters":{}}""",
            """{"name":"earn_virtual_currency","parameters":{"Source":"spin_wheel","gems":5,"level":3}}""",
            """{"name":"Purchase","parameters":{"currency":"currency_gems","price":"20","item":"purchased_credits","level":3}}""",
        ], Lines().Select(WithoutTime).ToList());
        // The frames run by Open move the clock a little, so the milliseconds are matched by
        // pattern and only the second is fixed.
        Assert.All(Lines(), l => Assert.Matches(""","time":"2024-03-05T21:07:33\.\d{3}Z"}$""", l));
    }

    [Fact]
    public void A_first_time_user_is_followed_from_the_splash_with_f_and_ftu_names_and_repeats_marked()
    {
        Open("Splash");
        Assert.True(PlayerProfile.Instance.FTU);
        // The default of 1 makes this prove that a 0 was really written: a missing key would give
        // 1.
        Assert.Equal(0, host.Context.Prefs.GetInt(FTUEventController.FIRST_TIME_USER_KEY, 1));

        // On the splash the funnel waits for the cloud start-up; then the app-open and the held steps go out.
        GameEventManager.TriggerCustomFTUEvent("ftu_splash_ready");
        Assert.Empty(Names());
        CloudEventManager.TrgiggerFirebaseInitEvent();
        // The app-open name goes out without the f_ prefix. The step f_ftu_app_enter was not
        // triggered by the test, and it precedes the splash step that was held back.
        Assert.Equal(["ftu_app_open", "f_ftu_app_enter", "f_ftu_splash_ready"], Names());

        Open("Map");
        GameEventManager.TriggerCustomFTUEvent("ftu_map_enter_nt");
        // The same step again gets r_ after ftu_, giving f_ftu_r_map_enter_nt, so repeats can be
        // told from first passes.
        GameEventManager.TriggerCustomFTUEvent("ftu_map_enter_nt");
        CloudEventManager.TriggerLogCustomEvent("GameOver", new() { ["level"] = 1 });
        // This strike result is what produces the wrong-daub step in the list below.
        ServerEventManager.TriggerStrikeResultEvent(false, false);
        // The end of the match reports the completed tutorial and closes the funnel, so the step
        // triggered next leaves no line.
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        GameEventManager.TriggerCustomFTUEvent("ftu_after_the_first_match");

        // Skips the three names already checked on the splash.
        Assert.Equal(["f_ftu_map_enter_nt", "f_ftu_r_map_enter_nt", "f_GameOver", "f_ftu_tut_wrong_daub", "f_ftu_tut_completed"], Names().Skip(3));
        // The flag stays for the rest of the run, so later names keep the prefix.
        CloudEventManager.TriggerLogCustomEvent("GameOver", null);
        Assert.Equal("f_GameOver", Names().Last());
    }

    [Theory]
    [InlineData("UserId")]
    [InlineData("FBId")]
    public void A_player_with_an_identity_or_a_second_start_is_not_a_first_time_user(string key)
    {
        host.Context.Prefs.SetString(key, "someone");
        Open("Splash");
        Assert.False(PlayerProfile.Instance.FTU);

        // Takes the identity away and leaves the 0 that an earlier start would have stored, so the
        // second half depends on that key alone.
        host.Context.Prefs.DeleteKey(key);
        host.Context.Prefs.SetInt(FTUEventController.FIRST_TIME_USER_KEY, 0);
        // Services builds no funnel controller while IsRunning is true, so the static state is
        // cleared before the second start.
        FTUEventController.ResetForTests();
        Open("Splash");
        Assert.False(PlayerProfile.Instance.FTU);
    }

    [Fact]
    public void App_events_report_launch_main_menu_once_start_game_levels_and_the_tutorial()
    {
        host.Context.Prefs.SetString(PlayerProfile.PREF_USER_ID, "returning");
        Open("Map");
        FacebookEventManager.TriggerInitDoneEvent();
        // Waits just past the delay on the map, which yields main_menu_screen.
        host.RunSeconds(FacebookAppEventController.MAIN_MENU_DELAY + 0.1);
        Open("Splash");
        Open("Map");
        // The second visit waits equally long, yet the expected list holds main_menu_screen once.
        host.RunSeconds(FacebookAppEventController.MAIN_MENU_DELAY + 0.1);
        // Default loading leaves no app event; the Level loading on the next line gives
        // start_game.
        GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Default);
        GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Level);
        // The level value becomes part of the name, so 7 gives reach_level_7.
        CloudEventManager.TriggerLogCustomEvent("LevelUp", new() { ["level"] = 7 });
        CloudEventManager.TriggerLogCustomEvent("ftu_tut_completed", null);

        var appEvents = Lines().Where(l => l.Contains("\"service\":\"app_events\"", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal(["app_launch", "main_menu_screen", "start_game", "reach_level_7", "tutorial_completed"], appEvents);
    }

    [Theory]
    [InlineData("Close", ButtonClickAnalyticsType.CloseSpinWheel, false)]
    [InlineData("BtnSpin", ButtonClickAnalyticsType.OpenSpinWheel, true)]
    [InlineData("BtnUpdate", ButtonClickAnalyticsType.UpdateNow, false)]
    public void A_button_press_reports_its_type_with_statistics_unless_it_closes_or_answers_the_update(string objectName, ButtonClickAnalyticsType type, bool withStats)
    {
        host.Context.Prefs.SetString(PlayerProfile.PREF_USER_ID, "returning");
        Open("Map");
        var button = host.Context.Scenes.ActiveScene.CreateRoot(objectName).AddComponent<Button>();
        ButtonClickAnalytics.Attach(button, type);
        var none = host.Context.Scenes.ActiveScene.CreateRoot("Quiet").AddComponent<Button>();
        // The None button is pressed too; the single line expected below shows that it reports
        // nothing.
        ButtonClickAnalytics.Attach(none, ButtonClickAnalyticsType.None);
        host.Step();

        button.OnClick.Invoke(host.Context.Log);
        none.OnClick.Invoke(host.Context.Log);

        var line = Assert.Single(Lines());
        var root = JsonDocument.Parse(line).RootElement;
        Assert.Equal(type.ToString(), root.GetProperty("name").GetString());
        // Statistics are the only parameters expected, so having any parameter at all stands for
        // having statistics.
        Assert.Equal(withStats, root.GetProperty("parameters").EnumerateObject().Any());
    }

    [Fact]
    public void A_file_that_cannot_be_written_loses_the_event_and_warns_once()
    {
        var memory = new MemoryLogSink();
        // Uses its own subdirectory and its own log, so the fixture's sink and its warnings stay
        // out of the count.
        var failing = AnalyticsFileSink.Start(Path.Combine(directory, "blocked"), host.Context.Clock, new Log(memory));
        // The path is read from the sink and then occupied by a directory, which makes both writes
        // fail.
        Directory.CreateDirectory(failing.FilePath);

        failing.LogEvent("one", []);
        failing.LogEvent("two", []);

        Assert.Single(memory.Entries, e => e.Level == LogLevel.Warning);
    }
}
