/*
 * Starts the built game as a child process, sends it SIGTERM once it has saved the profile, and
 * checks for an orderly exit with code 0. A separate process is needed because the signal would
 * otherwise hit the test runner. Output from both streams is gathered in one list, which tells the
 * test when to send the signal and explains failures. What happened during shutdown is then read
 * from the log and the backend's folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace desktop.tests.hosting;

/// <summary>The game as its own process stops on SIGTERM through the same shutdown as Ctrl+C and a closed window, saving the profile.</summary>
public sealed class TerminateSignalTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-sigterm-");

    public void Dispose() => work.Delete(recursive: true);

    private const int Sigterm = 15;

    [Fact]
    public void Sigterm_ends_the_run_after_a_frame_saves_the_profile_and_closes_the_backend()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        var data = Path.Combine(work.FullName, "data");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Bingo.dll"), "--headless", "--scene", "Level", "--data-dir", data])
        {
            info.ArgumentList.Add(arg);
        }

        using var game = Process.Start(info)!;
        var lines = new List<string>();
        // These handlers run on other threads than the test, so the list is locked here and in
        // Output. A null Data marks the end of a stream.
        game.ErrorDataReceived += (_, e) => { lock (lines) { if (e.Data is not null) lines.Add(e.Data); } };
        game.OutputDataReceived += (_, e) => { lock (lines) { if (e.Data is not null) lines.Add(e.Data); } };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        string Output() { lock (lines) { return string.Join('\n', lines); } }

        // The wait ends on the first save, after 60 seconds or when the game exits, so a broken
        // start cannot hang the test.
        var started = Stopwatch.StartNew();
        // The level loads the profile and saves it once it is created.
        while (!Output().Contains("Save Path", StringComparison.Ordinal) && started.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            Thread.Sleep(50);
        }

        Assert.True(!game.HasExited, Output());
        Assert.Equal(0, Kill(game.Id, Sigterm));

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
        // The wait without a timeout also drains the redirected output, so Output() is complete in
        // the message below.
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {Output()}");
        var log = File.ReadAllText(Path.Combine(data, "bingo.log"));
        var stopped = log.IndexOf("Stopped after", StringComparison.Ordinal);
        Assert.True(stopped >= 0, log);
        // The search begins at "Stopped after" because the save at startup has already logged
        // "Save Path"; only a later one proves a save during shutdown.
        Assert.True(log.IndexOf("Save Path", stopped, StringComparison.Ordinal) > stopped, "the profile was not saved on the way out");
        Assert.Contains("Backend stopped", log, StringComparison.Ordinal);
        // SQLite removes its write-ahead log when the last connection closes cleanly, so a
        // remaining file means the database was not closed.
        Assert.False(File.Exists(Path.Combine(data, "backend", "backend.db-wal")), "the backend's database was left open");
    }

    /// <summary>Sends a real signal, as the system's kill does; 0 when it was sent.</summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
