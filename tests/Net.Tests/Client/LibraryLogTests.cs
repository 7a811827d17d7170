/*
 * Checks where TYClient logs when it is built without a log of its own: to the static TYLogger
 * sink. Traces get through only while Enable is set, errors regardless of it. Both settings are
 * process-wide, so the tests run apart from the others and Dispose switches them back off.
 */
using ty.core;
using ty.tests.support;

namespace ty.tests.client;

/// <summary>Tests that switch the process-wide library log; kept out of parallel runs.</summary>
[CollectionDefinition(nameof(LibraryLogCollection), DisableParallelization = true)]
public sealed class LibraryLogCollection;

[Collection(nameof(LibraryLogCollection))]
public sealed class LibraryLogTests : IDisposable
{
    private readonly RecordingLog sink = new();

    public LibraryLogTests()
    {
        TYLogger.Sink = sink;
    }

    public void Dispose()
    {
        TYLogger.Enable = false;
        TYLogger.Sink = null;
    }

    [Fact]
    public void Library_traces_reach_the_sink_only_while_enabled()
    {
        var transport = new ScriptedTransport();
        var client = new TYClient(transport);
        client.AddEventLsitener("login", _ => { });

        // Registering the name again is what triggers the warning; with traces off it must leave
        // the sink empty.
        client.AddEventLsitener("login", _ => { });
        transport.Disconnected();
        client.Update();
        Assert.Empty(sink.Lines);

        TYLogger.Enable = true;
        client.AddEventLsitener("login", _ => { });
        transport.Disconnected();
        client.Update();

        Assert.Equal(["warning: Event 'login' already added.", "info: Client disconnected"], sink.Lines);
    }

    [Fact]
    public void Errors_go_to_the_engine_log_even_while_traces_are_off()
    {
        var transport = new ScriptedTransport();
        var client = new TYClient(transport);

        // A single byte is too short even for the two-byte length prefix of the event name, so
        // decoding fails.
        transport.Data([0xFF]);
        client.Update();

        Assert.Single(sink.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
    }
}
