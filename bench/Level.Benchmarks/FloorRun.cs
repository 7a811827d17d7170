/*
 * Compares the frame time of the game's screens with two floors drawn in the same window. Run
 * starts a local backend and one window, then in each round times the bare and textured floors and
 * runs each screen in its own engine context. Every measurement becomes a Row, and Print divides
 * each row's time by the texture floor of that round. The window and backend are shared by all
 * rounds, while each screen gets its own data directory.
 */
using System.Diagnostics;
using System.Globalization;
using backend;
using engine;
using engine.assets;
using engine.audio;
using engine.input;
using engine.raylib.assets;
using engine.raylib.window;
using engine.rendering;
using engine.ui;
using Raylib_cs;
using veltrane.tambola;

namespace bench.level;

/// <summary>
/// The frame time of the game's screens against the floors of the same window in the same run: a bare window that
/// only clears and presents, and one that also draws one full-screen texture. Machine load moves every figure, so the
/// ratio to the texture floor is what compares across runs.
/// </summary>
public static class FloorRun
{
    /// <summary>
    /// Set to "level", it leaves out the map and splash screens; any other value, or none, changes
    /// nothing.
    /// </summary>
    private static readonly string? Only = Environment.GetEnvironmentVariable("FLOOR_ONLY");
    private const int Width = 1920;
    private const int Height = 1080;

    /// <summary>Wall seconds the map and splash run before measuring, past their entry motion.</summary>
    private const double SettleSeconds = 2.5;

    /// <summary>
    /// Returns 0 after the last round, or 1 when the window or a native library cannot be opened.
    /// With both composed and direct false, only the two floors are measured.
    /// </summary>
    public static int Run(int rounds, int frames, bool composed, bool direct)
    {
        var directory = Directory.CreateTempSubdirectory("floor-bench-").FullName;
        var log = new Log(new ConsoleLogSink()) { MinimumLevel = LogLevel.Warning };
        try
        {
            var backend = StartBackend(directory);
            // Disposal runs in reverse order of declaration: the window closes first, then the
            // backend stops, and only then does the finally block delete the directory the backend
            // keeps its data in.
            using var stopBackend = new Stopper(() => backend.DisposeAsync().AsTask().GetAwaiter().GetResult());
            // Must come after the backend has started, since its address is read from the running
            // host, and before any screen opens.
            RemoteConfigData.UseServices(backend.ServicesUrl.ToString().TrimEnd('/'));
            using var window = new RaylibWindowHost(new WindowHostOptions { Width = Width, Height = Height, Title = "Floor benchmark", TargetFps = 0 }, AssetLocator.FindDefault(), log);
            var modes = new List<bool>();
            if (composed)
            {
                modes.Add(true);
            }

            if (direct)
            {
                modes.Add(false);
            }

            for (var round = 1; round <= rounds; round++)
            {
                // The order matters: Print takes the second row as the divisor. Measuring the
                // floors again in each round keeps them close in time to the screens they are
                // compared with, so a change in machine load affects both.
                var rows = new List<Row> { Bare(frames), TextureFloor(frames) };
                foreach (var compose in modes)
                {
                    // The window is reused, so the mode has to be set before each group of
                    // screens.
                    window.ComposeEnabled = compose;
                    var mode = compose ? "composed" : "direct";
                    rows.Add(Screen(window, $"level mid-match ({mode})", frames, directory, OpenLevel, settle: () => LevelMidMatch.WarmUpSeconds));
                    if (Only == "level")
                    {
                        continue;
                    }

                    rows.Add(Screen(window, $"map ({mode})", frames, directory, OpenScene(MapScene.Name), settle: () => SettleSeconds));
                    rows.Add(Screen(window, $"splash ({mode})", frames, directory, OpenScene(SplashScene.Name), settle: () => SettleSeconds));
                }

                Print(round, rows);
            }

            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"No window: {e.Message} Run under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
            return 1;
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Blocks until the backend is up, so its address can be used at once. Port 0 asks the system
    /// for a free port, which keeps runs from clashing over a fixed one.
    /// </summary>
    private static BackendHost StartBackend(string directory)
    {
        var options = new BackendOptions
        {
            GamePort = 0,
            HttpPort = 0,
            DataDirectory = Path.Combine(directory, "backend"),
            AssetsDirectory = AssetLocator.FindDefault().Root,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        return BackendHost.StartAsync(options).GetAwaiter().GetResult();
    }

    /// <summary>Clear and present: what any frame costs before it draws anything.</summary>
    private static Row Bare(int frames)
    {
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            // The clock covers everything from begin to present, so the wait for the buffer swap
            // is part of the figure.
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib.EndDrawing();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return new Row("bare floor (clear, present)", Mean(times), new FrameCounts(0, 0, 0, 0));
    }

    /// <summary>One full-screen picture drawn as a game ordinarily draws one (alpha blending on, nearest sampling at 1:1).</summary>
    private static Row TextureFloor(int frames)
    {
        var image = Raylib.GenImageGradientLinear(Width, Height, 45, Raylib_cs.Color.DarkPurple, Raylib_cs.Color.SkyBlue);
        var texture = Raylib.LoadTextureFromImage(image);
        // The pixels have been uploaded to the texture by now, so the copy in main memory can go
        // before timing starts.
        Raylib.UnloadImage(image);
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexture(texture, 0, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Raylib.UnloadTexture(texture);
        // The counts are written by hand: one command, one drawn item, no texture switch and 1920
        // x 1080 = 2,073,600 pixels, printed as 2.07 Mpx.
        return new Row("texture floor (one full-screen texture)", Mean(times), new FrameCounts(1, 1, 0, (long)Width * Height));
    }

    /// <summary>
    /// Measures one screen from a fresh start: a new context and an empty, uniquely named data
    /// directory, so saved files from an earlier screen or round are not picked up. Only the window
    /// is carried over.
    /// </summary>
    private static Row Screen(RaylibWindowHost window, string name, int frames, string directory, Action<EngineContext> open, Func<double> settle)
    {
        var data = Directory.CreateDirectory(Path.Combine(directory, "screen-" + Guid.NewGuid().ToString("N"))).FullName;
        using var context = new EngineContext(new SystemClock(), new HeadlessPlatform(data), new Log(new ConsoleLogSink()) { MinimumLevel = LogLevel.Warning });
        // Text measuring and audio are connected before the scene opens, so the scene is built
        // with the window's fonts and sound device already in place.
        UISystem.Of(context).TextMeasurer = window.Fonts;
        AudioSystem.Of(context).Device = window.Audio;
        var renderer = new CanvasRenderer(context);
        open(context);
        var seconds = settle();
        // The first run lasts until the context's clock reaches the settle time, however many
        // frames that takes; the second runs the requested number of frames, and the statistics
        // are read after it.
        window.Run(context, InputSystem.Of(context).Queue, renderer.Render, stop: () => context.Time.Seconds >= seconds);
        window.Run(context, InputSystem.Of(context).Queue, renderer.Render, frames);
        return new Row(name, window.Stats.MeanMilliseconds, window.Stats.MeanCounts);
    }

    private static void OpenLevel(EngineContext context) => LevelMidMatch.Open(context);

    /// <summary>A scene as a returning guest sees it: the profile is loaded (or made) by the scene itself.</summary>
    private static Action<EngineContext> OpenScene(string scene) => context =>
    {
        // The asset service, the profile and the scene registrations are all in place before the
        // load. All three scenes are registered whichever one is opened.
        context.SetService(new AssetFiles(AssetLocator.FindDefault().Root, context.Platform.PersistentDataPath));
        PlayerProfile.Instance.Attach(context);
        SplashScene.Register(context);
        MapScene.Register(context);
        LevelScene.Register(context);
        context.Scenes.LoadScene(scene);
    };

    private static void Print(int round, List<Row> rows)
    {
        var floor = rows[1].Milliseconds;
        // Keeps the first three fields, the load averages over 1, 5 and 15 minutes: "0.52 0.58
        // 0.59 1/389 4242" becomes "0.52 0.58 0.59". Systems without that file print "unknown".
        var load = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        var text = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine($"Round {round}, {Width} x {Height}, load average {load}:");
        Console.WriteLine($"| {"what",-42} | {"ms a frame",10} | {"x texture",9} | {"commands",8} | {"drawn",7} | {"tex switches",12} | {"Mpx drawn",9} |");
        // Each dash run is the column width above plus the two spaces around it, such as 42 + 2 =
        // 44, so a width changed in one line must change in all three.
        Console.WriteLine($"|{new string('-', 44)}|{new string('-', 12)}|{new string('-', 11)}|{new string('-', 10)}|{new string('-', 9)}|{new string('-', 14)}|{new string('-', 11)}|");
        foreach (var row in rows)
        {
            var (commands, drawn, switches, pixels) = row.Counts;
            Console.WriteLine(string.Create(
                text,
                $"| {row.Name,-42} | {row.Milliseconds,10:F2} | {row.Milliseconds / floor,9:F2} | {commands,8:F0} | {drawn,7:F0} | {switches,12:F1} | {pixels / 1e6,9:F2} |"));
        }
    }

    /// <summary>
    /// Leaves out the slow first frames: five of them, or half when there are fewer than ten. 300
    /// times average the last 295, 6 average the last 3, and a single one is kept. An empty array
    /// makes Average throw.
    /// </summary>
    private static double Mean(double[] times) => times.Skip(Math.Min(5, times.Length / 2)).Average();

    /// <summary>
    /// Lets a using declaration run any action on leaving the scope, here the blocking wait for the
    /// backend's asynchronous shutdown, also when an exception is thrown.
    /// </summary>
    private sealed class Stopper(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }

    /// <summary>
    /// Counts are doubles because a screen reports means over many frames, which may be fractions;
    /// the second constructor widens the whole-number counts of the floors to the same shape.
    /// </summary>
    private sealed record Row(string Name, double Milliseconds, (double Commands, double Drawn, double TextureSwitches, double Pixels) Counts)
    {
        public Row(string name, double milliseconds, FrameCounts counts)
            : this(name, milliseconds, (counts.Commands, counts.Drawn, counts.TextureSwitches, counts.Pixels))
        {
        }
    }
}
