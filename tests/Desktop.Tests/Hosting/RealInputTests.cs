using System.Diagnostics;
using desktop.gallery;

namespace desktop.tests.hosting;

/// <summary>Real X input (xdotool) into the game's window: the mouse through the letterbox mapping, typed characters, keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class RealInputTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-xinput-");

    public void Dispose() => work.Delete(recursive: true);

    [XInputFact]
    public async Task Clicks_and_typing_in_a_letterboxed_window_reach_the_gallery()
    {
        // 960 x 720 shows the canvas at half scale with 90-pixel bars above and below, so the button's canvas
        // centre (960, 220) is at window (480, 200) and the name field's (960, 580) at (480, 380).
        var script = Path.Combine(work.FullName, "script.txt");
        File.WriteAllLines(script, ["wait-scene Gallery", "wait 10", "quit"]);
        var typing = Task.Run(async () =>
        {
            var window = (await XDoTool("search", "--sync", "--name", "^Bingo$")).Split('\n')[0].Trim();
            await Task.Delay(500);
            await Press(window, 480, 200);
            await Press(window, 480, 380);
            await XDoTool("type", "--delay", "80", "Zedd");
            // Taps as quick as xdotool's, well within one frame.
            await XDoTool("key", "BackSpace");
            await Task.Delay(150);
            await XDoTool("key", "KP_Enter");
        });
        GalleryController? gallery = null;

        var code = await Task.Run(() => DesktopApp.Run(
            ["--data-dir", Path.Combine(work.FullName, "data"), "--size", "960x720", "--scene", "Gallery", "--script", script],
            new StringWriter(),
            new StringWriter(),
            app => gallery = app.Context.Scenes.FindObjectOfType<GalleryController>()));

        await typing;
        Assert.Equal(0, code);
        Assert.Equal(1, gallery!.ClickCount);
        Assert.Equal("Zed", gallery.TypedName);
        Assert.Equal("Last key: Enter", gallery.LastKeyText);
    }

    [XInputFact]
    public async Task Tab_Shift_Tab_and_Enter_pressed_on_the_keyboard_move_the_focus_and_press_the_gallery_button()
    {
        var script = Path.Combine(work.FullName, "script.txt");
        File.WriteAllLines(script, ["wait-scene Gallery", "wait 8", "quit"]);
        GalleryController? gallery = null;
        var pressing = Task.Run(async () =>
        {
            var window = (await XDoTool("search", "--sync", "--name", "^Bingo$")).Split('\n')[0].Trim();
            await Task.Delay(1000);
            // The button is the first control top-down: Tab, Tab, Shift+Tab come back to it and Return presses it
            // (had Shift+Tab gone forward, Return would press the second control after it).
            foreach (var key in new[] { "Tab", "Tab", "shift+Tab" })
            {
                await XDoTool("key", "--window", window, key);
                await Task.Delay(200);
            }

            await XDoTool("key", "--window", window, "Return");
            await Task.Delay(300);
        });

        var code = await Task.Run(() => DesktopApp.Run(
            ["--data-dir", Path.Combine(work.FullName, "data"), "--size", "960x720", "--scene", "Gallery", "--script", script],
            new StringWriter(),
            new StringWriter(),
            app => gallery = app.Context.Scenes.FindObjectOfType<GalleryController>()));

        await pressing;
        Assert.Equal(0, code);
        Assert.Equal(1, gallery!.ClickCount);
    }

    [XInputFact]
    public async Task Closing_the_window_saves_the_profile_through_the_same_shutdown()
    {
        var error = new StringWriter();
        var closing = Task.Run(async () =>
        {
            var window = (await XDoTool("search", "--sync", "--name", "^Bingo$")).Split('\n')[0].Trim();
            // The level loads the profile and saves it once it is created; then the window is closed.
            var data = Path.Combine(work.FullName, "data", "data.sav");
            for (var i = 0; i < 600 && !File.Exists(data); i++)
            {
                await Task.Delay(100);
            }

            await Task.Delay(500);
            Assert.True(WindowCloseRequest.Send(ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture)));
        });

        var code = await Task.Run(() => DesktopApp.Run(
            ["--data-dir", Path.Combine(work.FullName, "data"), "--size", "640x360", "--scene", "Level"],
            new StringWriter(),
            error,
            app => { }));

        await closing;
        Assert.True(code == 0, error.ToString());
        var log = error.ToString();
        var stopped = log.IndexOf("Stopped after", StringComparison.Ordinal);
        Assert.True(stopped >= 0, log);
        Assert.True(log.IndexOf("Save Path", stopped, StringComparison.Ordinal) > stopped, "the profile was not saved on the way out");
    }

    // Held for a while: Raylib reads button state once a frame, so a press and release within one frame is not seen.
    private static async Task Press(string window, int x, int y)
    {
        await XDoTool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await Task.Delay(150);
        await XDoTool("mousedown", "1");
        await Task.Delay(150);
        await XDoTool("mouseup", "1");
        await Task.Delay(150);
    }

    private static async Task<string> XDoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var output = await process.StandardOutput.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {await process.StandardError.ReadToEndAsync(timeout.Token)}");
        return output;
    }
}
