using System.Runtime.InteropServices;
using backend;
using backend.commandline;

BackendOptions options;
try
{
    var parsed = BackendCommandLine.Parse(args);
    if (parsed is null)
    {
        Console.WriteLine(BackendCommandLine.Help);
        return 0;
    }

    options = parsed;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine();
    Console.Error.WriteLine(BackendCommandLine.Help);
    return 2;
}

var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
// SIGTERM must stop the servers and close the database as Ctrl+C does; the runtime's default would end the
// process at once with code 143 and leave the database's write-ahead log behind.
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.Cancel(); });

BackendHost host;
try
{
    host = await BackendHost.StartAsync(options, stop.Token);
}
catch (PortInUseException e)
{
    Console.Error.WriteLine($"The backend could not start: {e.Message} Choose another with {e.Option}, or \"{e.Setting}\" in the settings file.");
    return 1;
}
catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or UnauthorizedAccessException or ArgumentException)
{
    Console.Error.WriteLine($"The backend could not start: {e.Message}");
    return 1;
}
catch (OperationCanceledException)
{
    // Stopped while starting.
    return 0;
}

await using (host)
{
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
        // Ctrl+C or SIGTERM: shut down cleanly.
    }
}
return 0;
