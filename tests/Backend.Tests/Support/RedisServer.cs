/*
 * Runs a real redis-server process for the cluster tests. StartAsync picks a free port, the
 * private constructor launches the process against a scratch folder, and the instance is handed
 * out only once the wait on that port completes. Check IsInstalled first, because the constructor
 * assumes the executable is found. Disposal stops the process before its folder goes.
 */
using System.Diagnostics;

namespace backend.tests.support;

/// <summary>Debian's redis-server on a free loopback port with its files in a scratch folder, append-only as the cluster runs it.</summary>
public sealed class RedisServer : IAsyncDisposable
{
    public const string Missing = "redis-server is not installed (apt-get install redis-server); the cluster tests need a real Redis.";

    private readonly Process process;
    private readonly TempDirectory folder = new();

    private RedisServer(int port)
    {
        Port = port;
        var info = new ProcessStartInfo(ExternalServer.Find("redis-server")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                     "--dir", folder.Path, "--appendonly", "yes", "--save", "", "--daemonize", "no" })
            info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        // Both outputs are redirected, so they must be drained even though the text is dropped; a
        // full pipe would block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static bool IsInstalled => ExternalServer.Find("redis-server") is not null;

    public int Port { get; }

    public string Connection => $"127.0.0.1:{Port}";

    public static async Task<RedisServer> StartAsync()
    {
        var server = new RedisServer(ExternalServer.FreePort());
        await ExternalServer.WaitForPortAsync(server.Port, "redis-server");
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // Kill only requests the end; waiting for the exit keeps the folder from being removed
            // under a running server.
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
        folder.Dispose();
    }
}
