using System.Net.Sockets;
using System.Runtime.InteropServices;
using desktop.backendlink;
using desktop.commandline;
using engine;
using helper.firebase;
using engine.assets;
using engine.audio;
using engine.automation;
using engine.input;
using engine.raylib.assets;
using engine.raylib.window;
using engine.rendering;
using engine.ui;
using veltrane.tambola;

namespace desktop;

/// <summary>
/// The composition root of the desktop game: reads the command line, builds the engine with the desktop's
/// platform services, and runs it in the window or headless.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    /// <summary>Length of one frame in a headless run: its pace against the wall clock, and each step when unpaced.</summary>
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    private readonly FileLogSink? fileLog;
    private static readonly HttpClient UploadHttp = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly AnalyticsFileSink analytics;
    private readonly desktop.notifications.DesktopNotifications notifications;
    private readonly ManualClock? headlessClock;
    private readonly PosixSignalRegistration? terminateSignal;
    private readonly LaunchTimeline launch;
    private readonly Task<BackendLink> backendStart;
    private BackendLink? backend;
    private string? earlyServicesUrl;
    private bool backendFailed;
    private string firstScene = string.Empty;

    private DesktopApp(DesktopOptions options, TextWriter error, LaunchTimeline launch)
    {
        this.launch = launch;
        Options = options;
        Log = new Log(new TextWriterLogSink(error)) { MinimumLevel = LogLevel.Info };
        Platform = new DesktopPlatform(Log, options.DataDirectory);
        try
        {
            fileLog = new FileLogSink(Path.Combine(Platform.PersistentDataPath, "bingo.log"));
            Log.AddSink(fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file cannot be written ({e.Message}); logging to the console only.");
        }

        IClock clock = options.Headless ? headlessClock = new ManualClock(DateTime.UtcNow) : new SystemClock();
        Context = new EngineContext(clock, Platform, Log);
        analytics = AnalyticsFileSink.Start(Platform.PersistentDataPath, clock, Log);
        Context.SetService<IAnalyticsService>(analytics);
        Context.SetService<helper.fb.IAppEventService>(analytics);
        notifications = new desktop.notifications.DesktopNotifications(Platform.PersistentDataPath, options.NotificationChannel, clock, Log);
        Context.SetService<helper.notification.ILocalNotifications>(notifications);
        Assets = AssetLocator.FindDefault().WithDataRoot(Platform.PersistentDataPath);
        Context.SetService(new AssetFiles(Assets.Root, Platform.PersistentDataPath));
        SceneNames = DesktopScenes.Register(Context);
        launch.Mark("engine");
        analytics.Uploader = new AnalyticsUploader(UploadHttp, () => backend?.ServicesUrl, () => Context.Prefs.GetString(PlayerProfile.PREF_USER_ID, string.Empty),
            (uid, cancel) => FirebaseController.Auth.TokenForAsync(uid, cancel), Log);

        // The backend starts beside the window, not before it. The embedded services' socket listens already, so the
        // game has their address at once and its first requests wait in the queue until they answer.
        Socket? servicesSocket = null;
        if (options.ServicesUrl is null)
        {
            servicesSocket = BackendLink.ListenForServices(out var servicesUrl);
            RemoteConfigData.UseServices(servicesUrl);
            earlyServicesUrl = servicesUrl;
        }

        backendStart = Task.Run(() =>
        {
            try
            {
                return BackendLink.Start(options, Platform.PersistentDataPath, Assets.Root, Log, servicesSocket);
            }
            catch
            {
                servicesSocket?.Dispose();
                throw;
            }
        });
        Console.CancelKeyPress += OnCancel;
        terminateSignal = RegisterTerminate(OnTerminate);
    }

    public DesktopOptions Options { get; }

    public Log Log { get; }

    public DesktopPlatform Platform { get; }

    public EngineContext Context { get; }

    public IReadOnlyList<string> SceneNames { get; }

    /// <summary>The installed assets, and the data directory for downloaded content.</summary>
    public AssetLocator Assets { get; }

    /// <summary>The game server and services this run plays against; waits for the embedded backend to finish starting.</summary>
    public BackendLink Backend => backend ?? JoinBackend();

    /// <summary>Runs the game as the command line asks and returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Run(args, output, error, inspect: null);

    /// <summary>Runs the game; <paramref name="inspect"/> sees the finished game before it is torn down (for tests).</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Action<DesktopApp>? inspect)
    {
        var launch = new LaunchTimeline();
        if (!CommandLineParser.TryParse(args, out var options, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine();
            error.WriteLine(CommandLineParser.Usage);
            return ExitCodes.BadUsage;
        }

        if (options.ShowHelp)
        {
            output.WriteLine(CommandLineParser.Usage);
            return ExitCodes.Success;
        }

        AutomationScript? script = null;
        if (options.ScriptPath is not null)
        {
            try
            {
                script = AutomationScript.Load(options.ScriptPath);
            }
            catch (AutomationParseException e)
            {
                error.WriteLine($"The script {options.ScriptPath} has errors:");
                foreach (var line in e.Errors)
                {
                    error.WriteLine("  " + line);
                }

                return ExitCodes.BadUsage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"The script {options.ScriptPath} cannot be read: {e.Message}");
                return ExitCodes.BadUsage;
            }
        }

        if (!TryCreateDataDirectory(options.DataDirectory, out var dataProblem))
        {
            error.WriteLine(dataProblem);
            return ExitCodes.BadUsage;
        }

        if (options.BackendSettingsPath is not null && !BackendLink.TryCheckSettings(options.BackendSettingsPath, out var settingsProblem))
        {
            error.WriteLine(settingsProblem);
            return ExitCodes.BadUsage;
        }

        using var app = new DesktopApp(options, error, launch);
        var scene = options.Scene ?? DesktopScenes.DefaultScene;
        if (!app.SceneNames.Contains(scene, StringComparer.Ordinal))
        {
            error.WriteLine($"Unknown scene \"{scene}\". Scenes: {string.Join(", ", app.SceneNames)}.");
            return ExitCodes.BadUsage;
        }

        app.Context.Scenes.LoadScene(scene);
        app.firstScene = scene;
        int code;
        try
        {
            code = options.Headless ? app.RunHeadless(script) : app.RunWindow(script);
        }
        catch (BackendStartException e)
        {
            error.WriteLine(e.Message);
            return ExitCodes.Failure;
        }

        if (app.backendFailed)
        {
            return ExitCodes.Failure;
        }

        inspect?.Invoke(app);
        return code;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        terminateSignal?.Dispose();
        Context.Dispose();
        analytics.FlushUploads(TimeSpan.FromSeconds(2));
        notifications.Dispose();
        try
        {
            backendStart.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (backend is null)
        {
            // It never started; the run has already reported why.
            Log.Debug($"The backend did not start: {e.Message}");
        }

        fileLog?.Dispose();
    }

    /// <summary>
    /// The splash and the map need only the services' address, known already: they start before the backend is ready,
    /// which joins at the first frame it is. Any other first scene (a level opened directly) waits for it.
    /// </summary>
    private void JoinBackendWhenReady(string firstScene)
    {
        if (earlyServicesUrl is null || (firstScene != SplashScene.Name && firstScene != MapScene.Name))
        {
            _ = Backend;
            return;
        }

        Context.AddPreUpdateStage(() =>
        {
            if (backend is not null || backendFailed || !backendStart.IsCompleted)
            {
                return;
            }

            try
            {
                _ = Backend;
            }
            catch (Exception e)
            {
                backendFailed = true;
                // A backend that cannot write its data says why in its own words; the run then ends as a failure.
                Log.Error(e is BackendStartException ? e.Message : $"The embedded backend could not start: {e.Message}");
                Platform.Quit();
            }
        });
    }

    /// <summary>Waits for the backend started beside the window and hands its addresses to the game's configuration.</summary>
    private BackendLink JoinBackend()
    {
        var link = backendStart.GetAwaiter().GetResult();
        if (earlyServicesUrl is null)
        {
            RemoteConfigData.UseServices(link.ServicesUrl);
        }

        if (link.GameHost is not null)
        {
            RemoteConfigData.SetAddress(link.GameHost, link.GamePort, string.Empty);
        }
        else if (link.IsEmbedded)
        {
            // A level opened directly boots before any remote configuration arrives: give it the embedded server.
            RemoteConfigData.SetAddress(link.GameEndPoint.Address.ToString(), link.GameEndPoint.Port, string.Empty);
        }

        backend = link;
        launch.Mark("backend");
        return link;
    }

    /// <summary>Ctrl+C ends the game after the current frame, so preferences and saves are written.</summary>
    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        Platform.Quit();
    }

    /// <summary>
    /// SIGTERM (a service manager, a logout, kill) ends the game like Ctrl+C: after the current frame, through
    /// the same shutdown, instead of the runtime's default of exiting at once with code 143.
    /// </summary>
    private void OnTerminate(PosixSignalContext signal)
    {
        signal.Cancel = true;
        Platform.Quit();
    }

    private static PosixSignalRegistration? RegisterTerminate(Action<PosixSignalContext> handler)
    {
        try
        {
            return PosixSignalRegistration.Create(PosixSignal.SIGTERM, handler);
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The data directory must exist before anything writes to it; a path that names a file or cannot be created is a usage error.</summary>
    private static bool TryCreateDataDirectory(string? requested, out string problem)
    {
        problem = string.Empty;
        var path = requested ?? DesktopPlatform.DefaultDataDirectory();
        var option = requested is null ? " (name another with --data-dir)" : string.Empty;
        try
        {
            engine.OwnerOnly.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var file = FileInTheWay(path, out var fullPath);
            problem = file is not null && file == fullPath ? $"The data directory \"{path}\" is a file{option}."
                : file is not null ? $"The data directory \"{path}\" cannot be created{option}: \"{file}\" is a file."
                : $"The data directory \"{path}\" cannot be created{option}: {e.Message}";
            return false;
        }

        // Saves, preferences, the log and the embedded backend's database all live here: a folder that exists but
        // cannot be written would fail each of them later, one by one.
        var probe = Path.Combine(path, $".write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data directory \"{path}\" cannot be written{option}: {e.Message}";
            return false;
        }
    }

    /// <summary>The path itself or the nearest of its parents that is a file, if one is.</summary>
    private static string? FileInTheWay(string path, out string? fullPath)
    {
        fullPath = null;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }

        for (var at = fullPath; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at))
            {
                return at;
            }
        }

        return null;
    }

    private int RunHeadless(AutomationScript? script)
    {
        JoinBackendWhenReady(firstScene);
        InputSystem.Of(Context);
        var automation = script is null ? null : new AutomationRunner(Context, script, new HeadlessScreenshotter()).Attach();
        var frames = 0;

        // Paced by default, so the game's timers run at the speed of the server's; unpaced for quick runs that
        // talk to no server.
        var pacer = Options.Unpaced ? null : new FramePacer(1.0 / HeadlessFrameSeconds);
        while (!Context.QuitRequested && (Options.Frames is null || frames < Options.Frames))
        {
            if (automation is { IsFinished: true })
            {
                break;
            }

            var frameSeconds = pacer?.WaitForNextFrame() ?? HeadlessFrameSeconds;
            headlessClock!.Advance(frameSeconds);
            Context.Tick(frameSeconds);
            frames++;
        }

        return Finish(automation, frames);
    }

    private int RunWindow(AutomationScript? script)
    {
        RaylibWindowHost host;
        try
        {
            host = new RaylibWindowHost(
                new WindowHostOptions
                {
                    Width = Options.Width, Height = Options.Height, Title = "Bingo",
                    MinWidth = DesktopOptions.MinimumReadableWidth, MinHeight = DesktopOptions.MinimumReadableHeight,
                },
                Assets,
                Log);

            // For measuring what the cached subtrees save: BINGO_DRAW_BUFFERS=0 draws everything every frame, and
            // BINGO_COMPOSE=0 draws every command every frame instead of only the pixels that changed.
            host.BuffersEnabled = Environment.GetEnvironmentVariable("BINGO_DRAW_BUFFERS") != "0";
            host.ComposeEnabled = Environment.GetEnvironmentVariable("BINGO_COMPOSE") != "0";

            // BINGO_SCREENSHOT_DIRECT=1 saves each screenshot a second time drawn directly, to compare with the composed one.
            host.ScreenshotDirectToo = Environment.GetEnvironmentVariable("BINGO_SCREENSHOT_DIRECT") == "1";
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Log.Error($"The window cannot be opened: {e.Message} Use --headless, or run under xvfb-run on a machine without a display.");
            return ExitCodes.Failure;
        }

        launch.Mark("window");
        JoinBackendWhenReady(firstScene);
        using (host)
        {
            UISystem.Of(Context).TextMeasurer = host.Fonts;
            AudioSystem.Of(Context).Device = host.Audio;
            var input = InputSystem.Of(Context);
            var renderer = new CanvasRenderer(Context);
            var automation = script is null ? null : new AutomationRunner(Context, script, host.Screenshots).Attach();
            var frames = 0;
            var shownScene = string.Empty;
            host.Run(
                Context,
                input.Queue,
                () =>
                {
                    frames++;
                    if (frames == 1)
                    {
                        launch.Mark("first tick");
                    }

                    var list = renderer.Render();
                    if (frames == 1)
                    {
                        launch.Mark("draw list");
                    }

                    return list;
                },
                Options.Frames,
                stop: () =>
                {
                    if (frames == 1 && shownScene.Length == 0)
                    {
                        launch.Mark("drawn");
                        Log.Info("Launch: " + launch.Describe("first frame shown"));
                    }

                    if (Context.Scenes.ActiveSceneName != shownScene)
                    {
                        shownScene = Context.Scenes.ActiveSceneName;
                        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Scene {shownScene} first shown {launch.Elapsed:F0} ms after launch."));
                    }

                    return automation is { IsFinished: true };
                });

            if (Options.ScreenshotPath is not null)
            {
                host.Screenshots.TryCapture(Options.ScreenshotPath, out _);
                host.DrawFrame(renderer.Render());
                if (!host.Screenshots.Saved.Contains(Options.ScreenshotPath))
                {
                    Log.Error($"The screenshot {Options.ScreenshotPath} could not be saved.");
                    return ExitCodes.Failure;
                }
            }

            if (Options.Frames is not null)
            {
                Log.Info($"Frame time: {host.Stats.Summary()}; {host.LastTextureSwitches} texture switches in the last frame; buffered subtrees drawn {host.BufferCounts.Redraws} times and reused {host.BufferCounts.Hits} times.");
            }

            return Finish(automation, frames);
        }
    }

    private int Finish(AutomationRunner? automation, int frames)
    {
        if (automation is not null)
        {
            if (!automation.IsFinished)
            {
                Log.Error($"The script stopped before its end, at {automation.CurrentStep?.Describe()}.");
                return ExitCodes.Failure;
            }

            if (automation.ExitCode != 0)
            {
                // The runner has already logged why.
                return ExitCodes.Failure;
            }
        }

        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Stopped after {frames} frames, {launch.Elapsed:F0} ms after launch."));
        return ExitCodes.Success;
    }
}
