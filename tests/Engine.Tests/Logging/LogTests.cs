/*
 * Checks that logging filters by level and keeps going when a sink fails, both with a sink that
 * throws and with a real file that cannot be written. A Log passes its entries to the sinks it was
 * given; the tests read them back from a MemoryLogSink or from the file on disk.
 */
using engine;

namespace Engine.Tests.Logging;

public sealed class LogTests
{
    [Fact]
    public void Lines_below_the_minimum_level_are_dropped_and_a_broken_sink_does_not_stop_the_others()
    {
        var memory = new MemoryLogSink();
        // The throwing sink comes first, so memory receives its entries only if the failure is
        // contained. The clock is fixed to keep the time out of play.
        var log = new Log(() => new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), new ThrowingSink(), memory) { MinimumLevel = LogLevel.Info };
        log.Debug("noise");
        log.Info("joined room");
        log.Error("socket closed", new IOException("reset"));
        Assert.Equal(["joined room", "socket closed"], memory.Entries.Select(e => e.Message));
        Assert.IsType<IOException>(memory.Entries[1].Exception);
    }

    [Fact]
    public void The_file_sink_appends_across_runs()
    {
        // The test does not create this folder, so the sink has to. The random name keeps parallel
        // runs apart.
        var path = Path.Combine(Path.GetTempPath(), "bingo-log-" + Guid.NewGuid().ToString("N"), "game.log");
        try
        {
            foreach (var message in new[] { "first run", "second run" })
            {
                // Disposed at the end of each pass, so the second sink opens a closed file that
                // already has a line, as a second run would.
                using var sink = new FileLogSink(path);
                new Log(sink).Warning(message);
            }

            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            // Only the line's end is compared, because this log runs on its default clock.
            Assert.EndsWith("[Warning] first run", lines[0]);
            Assert.EndsWith("[Warning] second run", lines[1]);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_loses_its_lines_but_closes_without_throwing()
    {
        // Linux's /dev/full fails every write with "no space left on device" (the game's CI runs on Linux).
        var sink = new FileLogSink("/dev/full");
        new Log(sink).Warning("a line the disk cannot take");

        // The line is lost without an exception from the warning above, and closing the sink must
        // be just as quiet.
        var closing = Record.Exception(sink.Dispose);

        Assert.Null(closing);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk full");
    }
}
