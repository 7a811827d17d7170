/*
 * Times application launches by starting separate processes and reading the milliseconds they
 * print. Run first prepares a data directory holding a returning guest, then alternates a bare
 * window process with a scripted game process, and finally prints medians against the bare
 * window's mean. The regular expressions must match the wording the launched programs print, or
 * Number throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using engine.raylib.assets;

namespace bench.level;

/// <summary>
/// Launch times in the window, each run a fresh process on the same display: a bare Raylib window's first frame
/// (the floor), the game's first frame, and a returning guest's launch to a map that takes a press.
/// </summary>
public static partial class LaunchRun
{
    /// <summary>
    /// Presses the guest button until the first map's icon exists, clicks that icon and quits, so
    /// the time reported at the stop covers the whole way to a map that has been pressed.
    /// </summary>
    private const string ReturningGuestScript = """
        timeout 20
        repeat-until Map/Maps/Content/Map1/IconBG
          click-all Splash/SignIn/GuestPlay
        end
        click Map/Maps/Content/Map1/IconBG
        quit
        """;

    public static int Run(int runs)
    {
        // The repository root is taken to be the parent of the assets directory, and the game's
        // path is built from there.
        var repo = Directory.GetParent(AssetLocator.FindDefault().Root)!.FullName;
        var game = Path.Combine(repo, "src", "Desktop", "bin", "Release", "net10.0", "Bingo.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"Build the game first (dotnet build src/Desktop -c Release): {game} is missing.");
            return 1;
        }

        var work = Directory.CreateTempSubdirectory("launch-bench-").FullName;
        try
        {
            var data = Path.Combine(work, "data");
            var script = Path.Combine(work, "returning-guest.txt");
            File.WriteAllText(script, ReturningGuestScript);
            // Has to run before the loop: every timed game process opens this same data directory
            // and expects the guest in it.
            MakeReturningGuest(game, data);

            var bare = new List<double>();
            var first = new List<double>();
            var map = new List<double>();
            for (var run = 1; run <= runs; run++)
            {
                // Starts this very assembly again with the argument that opens the bare window.
                // Alternating it with the game spreads drifting machine load over both.
                bare.Add(Number(RunProcess(typeof(LaunchRun).Assembly.Location, ["bare-window"]), FirstFrameLine()));
                // One game process gives two figures: the first frame's time and, from its closing
                // line, the time at which the script quit.
                var output = RunProcess(game, ["--data-dir", data, "--size", "1920x1080", "--script", script]);
                first.Add(Number(output, FirstFrameLine()));
                map.Add(Number(output, StoppedLine()));
            }

            var load = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
            Console.WriteLine($"Launch, {runs} runs, 1920 x 1080, load average {load} (ms after the process started):");
            Print("bare window, first frame", bare, bare.Average());
            Print("game, first frame", first, bare.Average());
            Print("returning guest, map takes a press", map, bare.Average());
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>A guest who named themself and played: a level opened directly makes one and ends the tutorial.</summary>
    private static void MakeReturningGuest(string game, string data)
    {
        // The headless run leaves behind the preferences file that is edited next; if the file or
        // its "ints" object is missing, the edit throws.
        RunProcess(game, ["--data-dir", data, "--headless", "--unpaced", "--scene", "Level", "--frames", "120"]);
        var prefsPath = Path.Combine(data, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(prefsPath))!.AsObject();
        prefs["ints"]!["profile_edited"] = 1;
        File.WriteAllText(prefsPath, prefs.ToJsonString());
    }

    private static string RunProcess(string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read. Reading them
        // one after the other could hang, with the child blocked on a full pipe and the parent
        // waiting for the other stream to end.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output + error.Result;
    }

    /// <summary>
    /// Takes the first match in the output and throws with the full text when there is none, so a
    /// launch that failed to report shows its own messages.
    /// </summary>
    private static double Number(string output, Regex line)
    {
        var match = line.Match(output);
        if (!match.Success)
        {
            throw new InvalidOperationException($"No launch time in the output:{Environment.NewLine}{output}");
        }

        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The ratio is the median over the floor passed in, which Run sets to the mean of the bare
    /// runs. The bare row can therefore differ from 1.00: 100, 100 and 130 give 100 / 110 = 0.91.
    /// </summary>
    private static void Print(string what, List<double> times, double floor) =>
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"| {what,-36} | {string.Join(", ", times.Select(t => t.ToString("F0", CultureInfo.InvariantCulture))),-32} | median {Median(times),6:F0} | x bare {Median(times) / floor,5:F2} |"));

    /// <summary>
    /// Sorts a copy and leaves the list in run order. 50, 10, 30, 20 gives (20 + 30) / 2 = 25; an
    /// odd count takes the middle value. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Accepts digits only, so the time must be printed whole and without separators, as the bare
    /// window does with its F0 format.
    /// </summary>
    [GeneratedRegex(@"first frame shown (\d+) ms after launch")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"Stopped after \d+ frames, (\d+) ms after launch")]
    private static partial Regex StoppedLine();
}
