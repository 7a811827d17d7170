/*
 * Launches Backend.dll as a child process and collects its standard output and error in one queue.
 * StartAsync returns only once Take has seen the line announcing the HTTP services, and fails
 * early if the process exits before that. Tests then kill, stop or continue the process, and
 * DisposeAsync ends whatever is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using backend.tests.support;

namespace backend.tests.cluster;

/// <summary>One silo: the backend program with --cluster in a process of its own; its output is kept.</summary>
public sealed class SiloProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    /// <summary>
    /// Asynchronous continuations keep the code awaiting StartAsync from running on the
    /// output-reading thread that completes this task.
    /// </summary>
    private readonly TaskCompletionSource listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private SiloProcess(string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Backend.dll"));
        foreach (string a in args)
            info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        // Both handlers are attached before reading begins, so no early line is missed.
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.EnableRaisingEvents = true;
        // Has an effect only before the silo is listening: StartAsync then fails at once with the
        // output so far, instead of waiting out its 60 s. After that the task is already complete
        // and TrySetException does nothing.
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The silo exited: " + string.Join("\n", lines)));
    }

    public int GamePort { get; private init; }

    public int Pid => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public string[] Lines => [.. lines];

    public static async Task<SiloProcess> StartAsync(string settingsFile, string dataDirectory, RedisServer redis, PostgresServer postgres)
    {
        int game = ExternalServer.FreePort(), http = ExternalServer.FreePort(), silo = ExternalServer.FreePort();
        var started = new SiloProcess(
        [
            "--settings", settingsFile, "--cluster", "--game-port", $"{game}", "--http-port", $"{http}", "--silo-port", $"{silo}",
            "--redis", redis.Connection, "--postgres", postgres.Connection, "--data-dir", dataDirectory,
        ])
        { GamePort = game };
        await started.listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return started;
    }

    private void Take(string? line)
    {
        // A null line marks the end of a redirected stream.
        if (line is null)
            return;
        lines.Enqueue(line);
        if (line.Contains("HTTP services at", StringComparison.Ordinal))
            listening.TrySetResult();
    }

    public void Kill() => process.Kill();

    /// <summary>Sends the signal (STOP, CONT) to the silo.</summary>
    public Task SignalAsync(string signal) => ExternalServer.RunAsync("kill", "-" + signal, Pid.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The continuation turns a time-out into false rather than an exception, so the caller can
    /// assert on the result.
    /// </summary>
    public Task<bool> ExitsWithinAsync(TimeSpan patience) =>
        process.WaitForExitAsync().WaitAsync(patience).ContinueWith(t => t.IsCompletedSuccessfully, TaskScheduler.Default);

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            try
            {
                // A test that failed between STOP and CONT leaves the silo frozen, so it is woken
                // before being killed.
                await SignalAsync("CONT");
            }
            catch (InvalidOperationException)
            {
            }
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }
}
