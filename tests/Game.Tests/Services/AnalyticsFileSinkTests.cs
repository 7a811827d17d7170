/*
 * Checks the file AnalyticsFileSink writes, one JSON object per line in analytics.jsonl, from
 * events triggered on the static CloudEventManager. The sink records from Start until it is
 * disposed. The manual clock starts at a fixed instant and is moved by the test, so the time
 * stamps can be compared as literal text.
 */
using System.Text.Json;
using engine;
using helper.firebase;

namespace Game.Tests.Services;

[Collection(StaticStateCollection.Name)]
public sealed class AnalyticsFileSinkTests : StaticStateReset
{
    private readonly string directory = Directory.CreateTempSubdirectory("analytics-").FullName;
    private readonly ManualClock clock = new(new DateTime(2024, 3, 5, 21, 7, 33, 512, DateTimeKind.Utc));

    public override void Dispose()
    {
        Directory.Delete(directory, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void Every_kind_of_analytics_request_becomes_one_json_line_with_its_parameters_in_order()
    {
        using (AnalyticsFileSink.Start(directory, clock))
        {
            CloudEventManager.TriggerLogCustomEvent("GameReady", new Dictionary<string, int> { ["level"] = 3, ["gems"] = 40 });
            CloudEventManager.TriggerLogCustomEvent("sr_try_reconnect", null);
            // Moves the stamp from 33.512 to 34.762 seconds, which shows that each line takes the
            // time of its own event.
            clock.Advance(1.25);
            CloudEventManager.TriggerLogSingleCustomEvent("quest_completed", "type", "Daub \"fast\"");
            // With an empty parameter name the value is dropped and the parameters object stays
            // empty.
            CloudEventManager.TriggerLogSingleCustomEvent("all_quest_completed", string.Empty, "ignored");
            // The source is written first, then the reward, then the extra values; the comparison
            // below fixes that order.
            CloudEventManager.TriggerLogRewardEarnEvent("spin_wheel", new() { ["gems"] = 5 }, new() { ["level"] = 3 });
            CloudEventManager.TriggerLogPurchaseEvent("currency_gems", "20", "purchased_credits", new() { ["level"] = 3 });
        }
        // Triggered after the sink is disposed, so it must be missing from the exact list below.
        CloudEventManager.TriggerLogCustomEvent("after_stop", null);

        var lines = File.ReadAllLines(Path.Combine(directory, "analytics.jsonl"));
        Assert.Equal(
        [
            """{"name":"GameReady","parameters":{"level":3,"gems":40},"time":"2024-03-05T21:07:33.512Z"}""",
            """{"name":"sr_try_reconnect","parameters":{},"time":"2024-03-05T21:07:33.512Z"}""",
            """{"name":"quest_completed","parameters":{"type":"Daub \u0022fast\u0022"},"time":"2024-03-05T21:07:34.762Z"}""",
            """{"name":"all_quest_completed","parameters":{},"time":"2024-03-05T21:07:34.762Z"}""",
            """{"name":"earn_virtual_currency","parameters":{"Source":"spin_wheel","gems":5,"level":3},"time":"2024-03-05T21:07:34.762Z"}""",
            """{"name":"Purchase","parameters":{"currency":"currency_gems","price":"20","item":"purchased_credits","level":3},"time":"2024-03-05T21:07:34.762Z"}""",
        ], lines);
        // Parsing each line on its own proves that it is complete JSON, escaped quotes included.
        Assert.All(lines, line => JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public void A_file_that_cannot_be_written_loses_the_event_and_warns_once()
    {
        var memory = new MemoryLogSink();
        var log = new Log(memory);
        // A directory that already has the file's name makes every write fail, without relying on
        // access rights.
        Directory.CreateDirectory(Path.Combine(directory, "analytics.jsonl"));
        using var sink = AnalyticsFileSink.Start(directory, clock, log);

        CloudEventManager.TriggerLogCustomEvent("one", null);
        CloudEventManager.TriggerLogCustomEvent("two", null);

        // Two events fail but only one warning is logged, so a lasting fault does not flood the
        // log.
        Assert.Single(memory.Entries, e => e.Level == LogLevel.Warning);
    }
}
