using System.Diagnostics;
using engine.audio;
using engine.input;
using engine.raylib.assets;
using engine.raylib.atlas;
using engine.raylib.audio;
using engine.raylib.drawing;
using engine.raylib.input;
using engine.raylib.sprites;
using engine.raylib.text;
using engine.rendering;
using Raylib_cs;

namespace engine.raylib.window;

/// <summary>
/// The desktop window: opens it, and runs the engine's frame loop against real time, feeding Raylib's input
/// to the engine, drawing each frame's draw list and pacing to the target frame rate.
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{
    private readonly WindowHostOptions options;
    private readonly TextureAtlas atlas;
    private readonly SpriteCache sprites;
    private readonly DrawListRenderer renderer;
    private readonly RaylibInput input = new();
    private bool focused = true;
    private bool everFocused;
    private bool minimized;
    private bool disposed;

    public RaylibWindowHost(WindowHostOptions options, AssetLocator assets, Log log)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        ArgumentNullException.ThrowIfNull(assets);
        Log = log ?? throw new ArgumentNullException(nameof(log));
        if (!HasDisplay(out var reason))
        {
            // Raylib crashes the process when the window system cannot start, so refuse before calling it.
            throw new InvalidOperationException(reason);
        }

        RaylibLog.Route(log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display? try xvfb-run).");
        }

        Raylib.SetWindowMinSize(320, 180);
        RaylibInput.DisableExitKey();
        atlas = new TextureAtlas();
        Fonts = new FontLibrary(assets, log.Warning);
        sprites = new SpriteCache(assets, atlas, log.Warning);
        renderer = new DrawListRenderer(atlas, sprites, Fonts) { ComposeEnabled = true };
        Screenshots = new RaylibScreenshotter(log.Info);
        Audio = RaylibAudioDevice.Open(assets, log);
    }

    public Log Log { get; }

    /// <summary>The real text measurer, shared with layout.</summary>
    public FontLibrary Fonts { get; }

    public RaylibScreenshotter Screenshots { get; }

    /// <summary>The sound device, or the silent recording device when the machine has none.</summary>
    public IAudioDevice Audio { get; }

    public FrameStats Stats { get; private set; } = new();

    /// <summary>Texture switches in the last frame drawn.</summary>
    public int LastTextureSwitches => renderer.TextureSwitches;

    /// <summary>Buffered subtrees drawn again into their textures in the last frame.</summary>
    public int LastBufferRedraws => renderer.BufferRedraws;

    /// <summary>Buffered subtrees drawn into their textures, and shown from them unchanged, over the last run.</summary>
    public (long Redraws, long Hits) BufferCounts { get; private set; }

    /// <summary>Whether frames are composed, drawing again only what changed (on by default; off to compare).</summary>
    public bool ComposeEnabled
    {
        get => renderer.ComposeEnabled;
        set => renderer.ComposeEnabled = value;
    }

    /// <summary>
    /// Whether each screenshot of a composed frame is also drawn directly, every command with no cached texture, and
    /// saved beside it as NAME.direct.png: the two must match pixel for pixel.
    /// </summary>
    public bool ScreenshotDirectToo { get; set; }

    /// <summary>Where the direct copy of a screenshot goes.</summary>
    public static string DirectScreenshotPath(string path) => Path.ChangeExtension(path, null) + ".direct.png";

    /// <summary>Whether buffered subtrees are drawn from cached textures (on by default; off to compare).</summary>
    public bool BuffersEnabled
    {
        get => renderer.BuffersEnabled;
        set => renderer.BuffersEnabled = value;
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits, <paramref name="maxFrames"/> have run or
    /// <paramref name="stop"/> (asked before each frame) says so. <paramref name="buildFrame"/> produces the frame's
    /// draw list after each tick.
    /// </summary>
    public void Run(EngineContext context, InputQueue queue, Func<DrawList> buildFrame, int? maxFrames = null, Func<bool>? stop = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(buildFrame);
        Stats = new FrameStats();
        BufferCounts = default;
        var frameBudget = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0.0;
        var frames = 0;
        var last = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !context.QuitRequested && (maxFrames is null || frames < maxFrames) && stop?.Invoke() != true)
        {
            var start = Stopwatch.GetTimestamp();
            var delta = Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            last = start;
            var viewport = PixelViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            TrackWindowState(context);
            input.Poll(queue, viewport);
            context.Tick(delta);

            var drawList = buildFrame();
            var drawStart = Stopwatch.GetTimestamp();
            var presentStart = DrawFrame(drawList);
            BufferCounts = (BufferCounts.Redraws + renderer.BufferRedraws, BufferCounts.Hits + renderer.BufferHits);
            var end = Stopwatch.GetTimestamp();
            Stats.Add(
                Stopwatch.GetElapsedTime(start, end).TotalMilliseconds,
                Stopwatch.GetElapsedTime(drawStart, end).TotalMilliseconds,
                Stopwatch.GetElapsedTime(presentStart, end).TotalMilliseconds,
                new FrameCounts(drawList.Count, renderer.CommandsDrawn, renderer.TextureSwitches, renderer.PixelsDrawn));
            frames++;

            var remaining = frameBudget - Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (remaining > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(remaining));
            }
        }
    }

    /// <summary>False, with the reason, where no window can open: a Linux session without an X11 or Wayland display.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }

        reason = "There is no display (neither DISPLAY nor WAYLAND_DISPLAY is set).";
        return false;
    }

    /// <summary>Draws one frame without advancing the engine, taking any screenshot requested; returns when presenting began.</summary>
    public long DrawFrame(DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        var viewport = PixelViewport.Fit(width, height);
        renderer.Draw(drawList, viewport, width, height);
        if (ScreenshotDirectToo && Screenshots.HasPending && renderer.LastFrameComposed)
        {
            var paths = Screenshots.Pending.ToArray();
            Screenshots.CapturePending();
            DrawDirectly(drawList, viewport, width, height);
            foreach (var path in paths)
            {
                Screenshots.TryCapture(DirectScreenshotPath(path), out _);
            }
        }

        Screenshots.CapturePending();
        var presentStart = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return presentStart;
    }

    /// <summary>Draws the list again with every command and no cached texture, leaving the composed picture as it was.</summary>
    private void DrawDirectly(DrawList drawList, CanvasViewport viewport, int width, int height)
    {
        var (compose, buffers) = (renderer.ComposeEnabled, renderer.BuffersEnabled);
        renderer.ComposeEnabled = false;
        renderer.BuffersEnabled = false;
        try
        {
            renderer.Draw(drawList, viewport, width, height);
        }
        finally
        {
            renderer.ComposeEnabled = compose;
            renderer.BuffersEnabled = buffers;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        (Audio as IDisposable)?.Dispose();
        renderer.ReleaseBuffers();
        sprites.Dispose();
        atlas.Dispose();
        Raylib.CloseWindow();
    }

    private void TrackWindowState(EngineContext context)
    {
        // A window that never had focus (Xvfb without a window manager) must not look like one that lost it.
        var nowFocused = Raylib.IsWindowFocused();
        everFocused |= nowFocused;
        if (everFocused && nowFocused != focused)
        {
            focused = nowFocused;
            context.SetApplicationFocus(focused);
        }

        var nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            context.SetApplicationPaused(minimized);
        }
    }
}
