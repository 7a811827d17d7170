using backend;

BackendOptions options;
try
{
    options = BackendOptions.FromArgs(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BackendOptions.Usage);
    return 2;
}

// Lives as long as the process: the exit handlers may fire after Main has finished.
var stop = new CancellationTokenSource();
var stopped = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) =>
{
    // On SIGTERM, let Main shut the servers down before the process goes.
    stop.Cancel();
    stopped.Wait(TimeSpan.FromSeconds(10));
};

try
{
    BackendHost host;
    try
    {
        host = await BackendHost.StartAsync(options, stop.Token);
    }
    catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or UnauthorizedAccessException or ArgumentException)
    {
        Console.Error.WriteLine($"The backend could not start: {e.Message}");
        return 1;
    }
    await using (host)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
            // Ctrl+C or the process being stopped: shut down cleanly.
        }
    }
    return 0;
}
finally
{
    stopped.Set();
}
