/*
 * Runs Backend.dll as a child process and judges it by its exit code, its output and the files it
 * leaves. Start passes the ports under test and a temporary data directory, which is fresh for
 * each test because xUnit builds a new instance every time. ProcessOutput drains both streams in
 * the background, so a full pipe cannot block the child and its text can be searched while it
 * runs.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using backend.tests.support;

namespace backend.tests.process;

/// <summary>The backend as its own process: how it stops on a signal and how it says that a port is taken.</summary>
public sealed class BackendProcessTests : IDisposable
{
    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    // SIGINT is not sent here: a child of a non-interactive shell may inherit it ignored.
    [Fact]
    public void Sigterm_shuts_down_cleanly_closing_the_database()
    {
        const int signal = 15;
        // Elsewhere the test passes without checking anything, since it depends on the C library's
        // kill.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        // Port 0 lets the system pick a free port, so the test does not collide with a running
        // backend.
        using var backend = Start("--game-port", "0", "--http-port", "0");
        var output = new ProcessOutput(backend);
        // The signal must wait for this line, or it could hit a process that is still starting up.
        Assert.True(output.WaitFor("HTTP services at", TimeSpan.FromSeconds(60)), output.Text);

        Assert.Equal(0, Kill(backend.Id, signal));

        Assert.True(backend.WaitForExit(TimeSpan.FromSeconds(30)), "the backend did not stop");
        // The overload with a time-out can return before the last redirected lines are delivered;
        // this one waits for them, so the text checked below is complete.
        backend.WaitForExit();
        Assert.True(backend.ExitCode == 0, $"exit code {backend.ExitCode}: {output.Text}");
        Assert.Contains("Backend stopped", output.Text, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data.Path, "backend.db")));
        // SQLite removes its write-ahead log when the last connection closes properly, so a file
        // left here means that the database was not closed.
        Assert.False(File.Exists(Path.Combine(data.Path, "backend.db-wal")), "the database was left open");
    }

    [Theory]
    [InlineData("--game-port", "game server")]
    [InlineData("--http-port", "HTTP services")]
    public void A_taken_port_is_named_with_the_option_that_sets_it(string option, string service)
    {
        // The listener takes a free port and stays open until the test ends, so the port remains
        // taken while the child tries to bind it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only the option under test gets the taken port; the other gets 0, so it cannot be the
        // cause of the failure.
        string[] ports = option == "--game-port" ? ["--game-port", port, "--http-port", "0"] : ["--game-port", "0", "--http-port", port];
        using var backend = Start(ports);
        var output = new ProcessOutput(backend);

        Assert.True(backend.WaitForExit(TimeSpan.FromSeconds(60)), "the backend kept running on a taken port");
        backend.WaitForExit();
        Assert.Equal(1, backend.ExitCode);
        // Exactly one error line is allowed, so a stack trace in place of the message would fail
        // here.
        var line = Assert.Single(output.ErrorLines);
        Assert.Contains($"{service} port {port}", line, StringComparison.Ordinal);
        Assert.Contains(option, line, StringComparison.Ordinal);
    }

    private Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Backend.dll"));
        // The assets path names a folder that is not created in the fresh directory, so the child
        // runs without assets.
        foreach (var arg in (string[])["--data-dir", data.Path, "--assets-dir", Path.Combine(data.Path, "no-assets"), .. args])
            info.ArgumentList.Add(arg);
        return Process.Start(info)!;
    }

    /// <summary>Sends a real signal, as the system's kill does; 0 when it was sent.</summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Collects a child's output lines as they come.</summary>
    private sealed class ProcessOutput
    {
        /// <summary>
        /// Both lists are guarded by the lock on this one, because the handlers for the two streams
        /// can run on different threads.
        /// </summary>
        private readonly List<string> lines = [];
        private readonly List<string> errorLines = [];

        public ProcessOutput(Process process)
        {
            process.OutputDataReceived += (_, e) => Add(lines, e.Data);
            process.ErrorDataReceived += (_, e) => Add(errorLines, e.Data);
            // Reading begins only after the handlers are attached, so no early line is lost.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Text
        {
            get
            {
                lock (lines)
                    return string.Join('\n', lines.Concat(errorLines));
            }
        }

        public IReadOnlyList<string> ErrorLines
        {
            get
            {
                lock (lines)
                    return errorLines.ToList();
            }
        }

        public bool WaitFor(string text, TimeSpan timeout)
        {
            var watch = Stopwatch.StartNew();
            // Looks every 50 ms and returns false when time runs out, leaving the caller to fail
            // with the collected output as its message.
            while (watch.Elapsed < timeout)
            {
                if (Text.Contains(text, StringComparison.Ordinal))
                    return true;
                Thread.Sleep(50);
            }
            return false;
        }

        private void Add(List<string> target, string? line)
        {
            // A null line marks the end of the stream and is not output.
            if (line is null)
                return;
            lock (lines)
                target.Add(line);
        }
    }
}
