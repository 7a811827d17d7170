using System.Diagnostics;
using System.Globalization;

namespace desktop.tests.hosting;

/// <summary>The game as its own process stops on SIGTERM through the same shutdown as Ctrl+C and a closed window, saving the profile.</summary>
public sealed class TerminateSignalTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-sigterm-");

    public void Dispose() => work.Delete(recursive: true);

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
        game.ErrorDataReceived += (_, e) => { lock (lines) { if (e.Data is not null) lines.Add(e.Data); } };
        game.OutputDataReceived += (_, e) => { lock (lines) { if (e.Data is not null) lines.Add(e.Data); } };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        string Output() { lock (lines) { return string.Join('\n', lines); } }

        var started = Stopwatch.StartNew();
        // The level loads the profile and saves it once it is created.
        while (!Output().Contains("Save Path", StringComparison.Ordinal) && started.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            Thread.Sleep(50);
        }

        Assert.True(!game.HasExited, Output());
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {Output()}");
        var log = File.ReadAllText(Path.Combine(data, "bingo.log"));
        var stopped = log.IndexOf("Stopped after", StringComparison.Ordinal);
        Assert.True(stopped >= 0, log);
        Assert.True(log.IndexOf("Save Path", stopped, StringComparison.Ordinal) > stopped, "the profile was not saved on the way out");
        Assert.Contains("Backend stopped", log, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "backend", "backend.db-wal")), "the backend's database was left open");
    }
}
