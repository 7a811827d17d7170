using System.Diagnostics;

namespace desktop.tests.hosting;

/// <summary>A windowed run on a machine whose sound output cannot open: the game says so once in its log and the terminal stays clean.</summary>
public sealed class SilentAudioTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-silent-");

    public void Dispose() => work.Delete(recursive: true);

    [DisplayFact]
    public void A_sound_output_that_fails_to_open_leaves_one_log_line_and_no_native_noise()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // An ALSA default that names a device which does not exist: ALSA complains on every machine.
        var alsa = Path.Combine(work.FullName, "broken-alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type plug slave.pcm \"nowhere\" }\n");
        var data = Path.Combine(work.FullName, "data");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Bingo.dll"), "--frames", "3", "--size", "320x180", "--data-dir", data])
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["ALSA_CONFIG_PATH"] = alsa;
        // Keep a sound server of the developer's session out of it, so ALSA is what gets tried.
        info.Environment.Remove("PULSE_SERVER");
        info.Environment["XDG_RUNTIME_DIR"] = work.FullName;

        using var game = Process.Start(info)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not stop");
        game.WaitForExit();
        var terminal = stdout.Result + stderr.Result;

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {terminal}");
        Assert.DoesNotContain("ALSA lib", terminal, StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(data, "bingo.log"));
        Assert.Single(log, line => line.Contains("the game plays silently", StringComparison.Ordinal));
    }
}
