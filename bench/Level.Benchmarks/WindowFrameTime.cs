using engine;
using engine.audio;
using engine.raylib.assets;
using engine.raylib.window;
using engine.rendering;
using engine.ui;

namespace bench.level;

/// <summary>Frame time of the level mid-match in a real window (under Xvfb on a machine without a display), at 1920 x 1080.</summary>
public static class WindowFrameTime
{
    public static int Run(int frames, int width, int height, bool buffers, string[] hide)
    {
        var directory = Directory.CreateTempSubdirectory("level-bench-").FullName;
        var log = new Log(new ConsoleLogSink()) { MinimumLevel = LogLevel.Warning };
        using var context = new EngineContext(new SystemClock(), new HeadlessPlatform(directory), log);
        try
        {
            using var window = new RaylibWindowHost(new WindowHostOptions { Width = width, Height = height, Title = "Level benchmark", TargetFps = 0 }, AssetLocator.FindDefault(), log);
            window.BuffersEnabled = buffers;
            UISystem.Of(context).TextMeasurer = window.Fonts;
            AudioSystem.Of(context).Device = window.Audio;
            var renderer = new CanvasRenderer(context);
            var server = LevelMidMatch.Open(context);
            foreach (var path in hide)
            {
                // To see what a layer costs: the same frame without it.
                context.Scenes.Find(path)?.SetActive(false);
            }

            // Until the tickets are dealt and the strip is full, then the measured frames.
            window.Run(context, engine.input.InputSystem.Of(context).Queue, renderer.Render, stop: () => context.Time.Seconds >= LevelMidMatch.WarmUpSeconds);
            window.Run(context, engine.input.InputSystem.Of(context).Queue, renderer.Render, frames);
            Console.WriteLine($"Level mid-match at {width}x{height}, buffered subtrees {(buffers ? "on" : "off")}: {window.Stats.Summary()}");
            Console.WriteLine($"{server.Calls} balls called; {window.LastTextureSwitches} texture switches and {window.LastBufferRedraws} buffer redraws in the last frame; buffers redrawn {window.BufferCounts.Redraws} times, reused {window.BufferCounts.Hits} times.");
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"No window: {e.Message} Run under xvfb-run -a.");
            return 1;
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
