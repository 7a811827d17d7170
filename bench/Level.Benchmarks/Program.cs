using System.Globalization;
using BenchmarkDotNet.Running;

namespace bench.level;

/// <summary>
/// The level benchmarks: headless frames through BenchmarkDotNet
/// (<c>dotnet run -c Release --project bench/Level.Benchmarks -- --filter '*'</c>), or the frame time in a window
/// (<c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Level.Benchmarks -- window [FRAMES] [--no-buffers] [--hide PATH ...]</c>; hiding objects shows what they cost), or the types it allocates (<c>-- alloc [FRAMES]</c>), or the screens against the window's floors
/// (<c>-- floor [ROUNDS] [FRAMES] [--direct|--both]</c>, under the same xvfb-run).
/// </summary>
public static class BenchmarkEntry
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window")
        {
            var frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 600;
            var hide = args.SkipWhile(a => a != "--hide").Skip(1).ToArray();
            return WindowFrameTime.Run(frames, 1920, 1080, buffers: !args.Contains("--no-buffers"), hide);
        }

        if (args.Length > 0 && args[0] == "bare-window")
        {
            return BareWindowLaunch.Run(1920, 1080);
        }

        if (args.Length > 0 && args[0] == "launch")
        {
            return LaunchRun.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5);
        }

        if (args.Length > 0 && args[0] == "floor")
        {
            var numbers = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
            return FloorRun.Run(
                rounds: numbers.Length > 0 ? numbers[0] : 3,
                frames: numbers.Length > 1 ? numbers[1] : 300,
                composed: !args.Contains("--direct"),
                direct: args.Contains("--direct") || args.Contains("--both"));
        }

        if (args.Length > 0 && args[0] == "alloc")
        {
            return AllocationSampler.Run(args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) ? f : 20000);
        }

        BenchmarkSwitcher.FromAssembly(typeof(BenchmarkEntry).Assembly).Run(args);
        return 0;
    }
}
