/*
 * Plays a short gallery script in a real 640x360 window, then checks the exit code, the gallery's
 * state and two screenshots. One picture is taken by a script step, the other is requested with
 * --screenshot on the command line. The callback captures the controller, whose fields are read
 * after the run.
 */
using desktop.gallery;

namespace desktop.tests.hosting;

/// <summary>A scripted run of the desktop host in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRunTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-window-");

    public void Dispose() => work.Delete(recursive: true);

    [DisplayFact]
    public void A_scripted_window_run_plays_the_gallery_and_saves_screenshots_as_png()
    {
        var scripted = Path.Combine(work.FullName, "during.png");
        var last = Path.Combine(work.FullName, "last.png");
        var script = Path.Combine(work.FullName, "script.txt");
        File.WriteAllLines(script, ["wait-scene Gallery", "click Gallery/Controls/Button", "click Gallery/Controls/Input", "type Hi", $"screenshot {scripted}", "quit"]);
        var output = new StringWriter();
        var error = new StringWriter();
        GalleryController? gallery = null;

        var code = DesktopApp.Run(
            ["--data-dir", Path.Combine(work.FullName, "data"), "--size", "640x360", "--scene", "Gallery", "--script", script, "--screenshot", last],
            output,
            error,
            app => gallery = app.Context.Scenes.FindObjectOfType<GalleryController>());

        Assert.True(code == 0, error.ToString());
        Assert.Equal(1, gallery!.ClickCount);
        Assert.Equal("Hi", gallery.TypedName);
        foreach (var png in new[] { scripted, last })
        {
            var bytes = File.ReadAllBytes(png);
            Assert.True(bytes.Length > 1000, $"{png} is only {bytes.Length} bytes");
            // These four bytes open the PNG signature, so a picture in another format fails even
            // with a .png name; the size check above catches nearly empty files.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }

        // No temporary file may remain beside the finished picture.
        Assert.False(File.Exists(last + ".tmp"));
    }
}
