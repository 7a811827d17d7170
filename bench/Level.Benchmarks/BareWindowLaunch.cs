using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace bench.level;

/// <summary>The launch floor: a process that opens a bare Raylib window, shows one cleared frame and says how long after its start.</summary>
public static class BareWindowLaunch
{
    public static int Run(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        using var self = Process.GetCurrentProcess();
        var elapsed = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Bare window: first frame shown {elapsed:F0} ms after launch."));
        Raylib.CloseWindow();
        return 0;
    }
}
