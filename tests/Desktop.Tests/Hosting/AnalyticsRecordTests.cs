/*
 * Follows analytics events and reminders from the desktop app to where they end up. One class runs
 * the app headless and reads the event back from its file, one uploads queued lines to a real
 * backend and reads them back over HTTP, and one restarts the notification store on a manual
 * clock. The classes are independent: each works in a temporary folder of its own, which it
 * deletes at the end.
 */
using helper.firebase;

namespace desktop.tests.hosting;

/// <summary>A run of the game records its analytics events in the data directory.</summary>
[Collection(WindowCollection.Name)]
public sealed class AnalyticsRecordTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-analytics-");

    public void Dispose() => work.Delete(recursive: true);

    [Fact]
    public void An_analytics_event_raised_during_a_run_is_appended_to_analytics_jsonl()
    {
        var data = Path.Combine(work.FullName, "data");
        var error = new StringWriter();
        // The callback raises the event during the run; the file is read only after Run has
        // returned.
        var code = DesktopApp.Run(["--data-dir", data, "--headless", "--frames", "1"], new StringWriter(), error, _ =>
            CloudEventManager.TriggerLogCustomEvent("desktop_record_check", new Dictionary<string, int> { ["level"] = 4 }));

        Assert.True(code == 0, error.ToString());
        var lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        // A fresh data folder is a first-time user: the name carries the funnel's prefix.
        Assert.Contains(lines, l => l.StartsWith("""{"name":"f_desktop_record_check","parameters":{"level":4},"time":""", StringComparison.Ordinal));
    }
}

/// <summary>The recorded events reach the backend's analytics endpoint for the signed-in user, and wait while there is none.</summary>
public sealed class AnalyticsUploadTests : IAsyncLifetime
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-upload-");
    private backend.BackendHost backendHost = null!;
    private readonly HttpClient http = new();

    /// <summary>
    /// Port 0 lets the system choose a free one, and the game server is off because the test needs
    /// only the HTTP services.
    /// </summary>
    public async Task InitializeAsync() => backendHost = await backend.BackendHost.StartAsync(new backend.BackendOptions
    {
        GamePort = 0,
        HttpPort = 0,
        EnableGameServer = false,
        DataDirectory = Path.Combine(work.FullName, "backend"),
        MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
    });

    public async Task DisposeAsync()
    {
        // The backend goes first, since its data lies in the folder that is deleted last.
        await backendHost.DisposeAsync();
        http.Dispose();
        work.Delete(recursive: true);
    }

    [Fact]
    public async Task Lines_wait_for_a_user_then_go_in_one_batch_and_are_read_back_in_order()
    {
        using var signIn = await http.PostAsync(new Uri(backendHost.ServicesUrl, "auth/anonymous"), null);
        var identity = System.Text.Json.Nodes.JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!;
        string uid = (string)identity["uid"]!, token = (string)identity["token"]!;
        // The uploader's delegate captures this variable, not its value, so assigning it later
        // signs the user in without building a new uploader.
        string? user = null;
        var uploader = new AnalyticsUploader(http, () => backendHost.ServicesUrl.ToString(), () => user, (_, _) => Task.FromResult<string?>(token));

        uploader.Enqueue("""{"name":"f_ftu_app_enter","parameters":{}}""");
        uploader.Enqueue("""{"name":"f_GameReady","parameters":{"level":1}}""");
        uploader.Flush();
        // Without a user the flush starts no upload, and both lines stay queued.
        Assert.Null(uploader.Pending);
        Assert.Equal(2, uploader.QueuedCount);

        user = uid;
        uploader.Flush();
        // Flush only starts the upload; Pending is the task to await before the queue is checked.
        await uploader.Pending!;
        Assert.Equal(0, uploader.QueuedCount);

        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(backendHost.ServicesUrl, $"analytics/{uid}"));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var read = await http.SendAsync(request);
        var names = System.Text.Json.Nodes.JsonNode.Parse(await read.Content.ReadAsStringAsync())!.AsArray().Select(e => (string)e!["name"]!);
        Assert.Equal(["f_ftu_app_enter", "f_GameReady"], names);
    }
}

/// <summary>The desktop keeps the reminders in the data folder and shows a due one through the notification command.</summary>
public sealed class DesktopNotificationTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-reminders-");

    public void Dispose() => work.Delete(recursive: true);

    [Fact]
    public void Reminders_survive_a_restart_a_passed_one_is_dropped_and_a_due_one_is_shown_with_its_text_as_arguments()
    {
        if (OperatingSystem.IsWindows()) return; // the stand-in notification command is a shell script
        var clock = new engine.ManualClock(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
        var log = new engine.Log(new engine.MemoryLogSink());
        var record = Path.Combine(work.FullName, "shown.txt");
        var notifySend = Path.Combine(work.FullName, "notify-send");
        // The script writes each argument it gets on a line of its own, so the file shows both the
        // text and where one argument ended.
        File.WriteAllText(notifySend, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(notifySend, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // Disposed before the second instance is made, which then has to pick the reminders up
        // from the folder.
        using (var first = new desktop.notifications.DesktopNotifications(work.FullName, null, clock, log, notifySend, poll: false))
        {
            first.Schedule("channel_id_1", "Hi Ann", "Your gift; \"quoted\" $(rm -rf /)", "icon_4", "daily", clock.UtcNow.AddMinutes(10));
            first.Schedule("channel_id_3", "Hi Ann", "later", "icon_4", "players", clock.UtcNow.AddHours(48));
        }

        // Advance counts seconds from 12:00. The second start is at 12:01, before both reminders;
        // 600 more seconds make it 12:11, past the first at 12:10 but far from the other, due 48
        // hours after 12:00.
        clock.Advance(60);
        using var second = new desktop.notifications.DesktopNotifications(work.FullName, "channel_id_3", clock, log, notifySend, poll: false);
        Assert.Equal("channel_id_3", second.OpenedFromChannel);
        Assert.Equal(2, second.Scheduled.Count);
        clock.Advance(10 * 60);
        second.ShowDue();

        // The $(...) text comes back unexpanded and as one argument, so no shell interpreted it on
        // the way. The -- ends the options, so a title or text that began with a dash would not be
        // read as one.
        Assert.Equal(["--app-name=Bingo", "--", "Hi Ann", "Your gift; \"quoted\" $(rm -rf /)"], File.ReadAllLines(record));
        Assert.Equal("channel_id_3", Assert.Single(second.Scheduled).Channel);

        // Closed past the second one's time: it is not shown late at the next start.
        clock.Advance(48 * 3600);
        // It is now 12:11 two days on, eleven minutes past the remaining reminder, so loading must
        // drop it.
        using var third = new desktop.notifications.DesktopNotifications(work.FullName, null, clock, log, notifySend, poll: false);
        Assert.Empty(third.Scheduled);
    }
}
