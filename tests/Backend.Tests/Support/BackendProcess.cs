/*
 * Starts the backend through bash and learns from its output when it is ready. The factory methods
 * construct the object, then wait for the output lines that name the listening addresses; Take
 * receives the output, keeps it and completes the matching task. If the process exits first, both
 * tasks fail with the output so far, so a crash at start shows its cause and not just a timeout.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace backend.tests.support;

/// <summary>The backend program in a child process of its own, under a lowered descriptor limit and a chosen environment; its output is kept.</summary>
public sealed partial class BackendProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly TempDirectory data = new();
    private readonly ConcurrentQueue<string> lines = new();
    /// <summary>
    /// Completed on the threads that read the output. Running continuations asynchronously keeps a
    /// waiting test from taking over such a thread and holding up further lines.
    /// </summary>
    private readonly TaskCompletionSource<IPEndPoint> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private readonly TaskCompletionSource<Uri> servicesListening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private BackendProcess(int descriptorLimit, IReadOnlyDictionary<string, string> environment, string[] args, bool http = false)
    {
        // The dotnet command sets DOTNET_HOST_PATH to its own path, so the child runs on the same
        // host; otherwise dotnet is looked up on PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The limit is lowered in the child shell only, which then becomes the backend.
        info.ArgumentList.Add("-c");
        // After the script, bash takes the next argument as $0 and the rest as $@: here dotnet,
        // then Backend.dll and its options. Because exec replaces the shell, the process held here
        // is the backend itself, and its exit and kill are the backend's.
        info.ArgumentList.Add($"ulimit -n {descriptorLimit} && exec \"$0\" \"$@\"");
        info.ArgumentList.Add(dotnet);
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Backend.dll"));
        // Port 0 lets the system choose a free port, which is why the real addresses have to be
        // read from the output.
        foreach (string a in (http ? new[] { "--http-port", "0" } : ["--no-http"]).Concat(["--game-port", "0", "--data-dir", data.Path]).Concat(args))
            info.ArgumentList.Add(a);
        // These come on top of the inherited environment and replace variables of the same name.
        foreach (var (key, value) in environment)
            info.Environment[key] = value;
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.Exited += (_, _) =>
        {
            var exited = new InvalidOperationException("The backend exited: " + string.Join("\n", lines));
            // Has no effect on a task that is already complete, so an exit after a good start does
            // not disturb it.
            listening.TrySetException(exited);
            servicesListening.TrySetException(exited);
        };
        // Exited is raised only once this is set, so the handler is attached first.
        process.EnableRaisingEvents = true;
    }

    /// <summary>
    /// Null until a factory method has seen the address; callers receive the object only after
    /// that.
    /// </summary>
    public IPEndPoint GameEndPoint { get; private set; } = null!;

    /// <summary>The HTTP services' root address, when started with them.</summary>
    public Uri ServicesUrl { get; private set; } = null!;

    public bool HasExited => process.HasExited;

    public string[] Lines => [.. lines];

    public static Task<BackendProcess> StartAsync(int descriptorLimit, params string[] args) =>
        StartAsync(descriptorLimit, new Dictionary<string, string>(), args);

    public static async Task<BackendProcess> StartAsync(int descriptorLimit, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var backend = new BackendProcess(descriptorLimit, environment, args);
        // Throws a TimeoutException when the address does not appear in time.
        backend.GameEndPoint = await backend.listening.Task.WaitAsync(TestGameClient.Patience);
        return backend;
    }

    /// <summary>The backend with its HTTP services too, on a port of the system's choosing.</summary>
    public static async Task<BackendProcess> StartWithHttpAsync(int descriptorLimit, params string[] args)
    {
        var backend = new BackendProcess(descriptorLimit, new Dictionary<string, string>(), args, http: true);
        backend.GameEndPoint = await backend.listening.Task.WaitAsync(TestGameClient.Patience);
        backend.ServicesUrl = await backend.servicesListening.Task.WaitAsync(TestGameClient.Patience);
        return backend;
    }

    /// <summary>
    /// Called for both output streams, possibly at the same moment, hence the concurrent queue. A
    /// null line marks the end of a stream.
    /// </summary>
    private void Take(string? line)
    {
        if (line is null)
            return;
        lines.Enqueue(line);
        if (ListeningLine().Match(line) is { Success: true } m)
            listening.TrySetResult(IPEndPoint.Parse(m.Groups[1].Value));
        if (ServicesLine().Match(line) is { Success: true } s)
            servicesListening.TrySetResult(new Uri(s.Groups[1].Value));
    }

    [GeneratedRegex(@"Game server at (\S+)")]
    private static partial Regex ListeningLine();

    [GeneratedRegex(@"HTTP services at (\S+)")]
    private static partial Regex ServicesLine();

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        // The backend must be gone before its data folder is deleted below.
        await process.WaitForExitAsync();
        process.Dispose();
        data.Dispose();
    }
}
