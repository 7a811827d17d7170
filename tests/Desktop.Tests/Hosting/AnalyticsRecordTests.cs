using helper.firebase;

namespace desktop.tests.hosting;

/// <summary>A run of the game records its analytics events in the data directory.</summary>
public sealed class AnalyticsRecordTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-analytics-");

    public void Dispose() => work.Delete(recursive: true);

    [Fact]
    public void An_analytics_event_raised_during_a_run_is_appended_to_analytics_jsonl()
    {
        var data = Path.Combine(work.FullName, "data");
        var error = new StringWriter();
        var code = DesktopApp.Run(["--data-dir", data, "--headless", "--frames", "1"], new StringWriter(), error, _ =>
            CloudEventManager.TriggerLogCustomEvent("desktop_record_check", new Dictionary<string, int> { ["level"] = 4 }));

        Assert.True(code == 0, error.ToString());
        var lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        // A fresh data folder is a first-time user: the name carries the funnel's prefix.
        Assert.Contains(lines, l => l.StartsWith("""{"name":"f_desktop_record_check","parameters":{"level":4},"time":""", StringComparison.Ordinal));
    }
}
