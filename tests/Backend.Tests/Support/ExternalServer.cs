/*
 * Helpers for tests that need a real server program: find it, choose a port, run a command to its
 * end and wait until a port accepts connections. PostgresServer uses them in about that order.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace backend.tests.support;

/// <summary>Finds the programs of Debian's server packages and waits for servers to listen.</summary>
public static class ExternalServer
{
    /// <summary>The program's path on PATH or in PostgreSQL's versioned folders; null when it is not installed.</summary>
    public static string? Find(string program)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(folder, program);
            if (File.Exists(path))
                return path;
        }
        const string postgres = "/usr/lib/postgresql";
        if (!Directory.Exists(postgres))
            return null;
        // Versions are compared as numbers, so 15 comes before 9, which a text sort would reverse.
        // Folders not named by a number count as 0 and come last. The newest version that has the
        // program wins.
        return Directory.GetDirectories(postgres)
            .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out int v) ? v : 0)
            .Select(d => Path.Combine(d, "bin", program))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The probe stops so that the server can
    /// bind it; nothing reserves the port after that.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Tries to connect every 100 ms for up to 30 seconds, taking a socket error as "not yet".
    /// Success shows only that something listens, not that it already answers requests.
    /// </summary>
    public static async Task WaitForPortAsync(int port, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }
        throw new TimeoutException($"{what} did not listen on port {port} within 30 s.");
    }

    /// <summary>Runs a program to its end; its output when it fails.</summary>
    public static async Task RunAsync(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            info.ArgumentList.Add(a);
        using Process process = Process.Start(info)!;
        // Both streams are read while the program runs; a full pipe would block it and it would
        // never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        // A program that takes longer than two minutes ends in a TimeoutException.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {await output}{await errors}");
    }
}
