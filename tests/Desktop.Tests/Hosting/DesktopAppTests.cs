/*
 * Runs the desktop host inside the test process through DesktopApp.Run and judges each run by its
 * exit code, its error text, the log in the data directory or the state of the gallery. Where a
 * test needs a script, Script writes it and Args builds the command line around a data directory
 * in the test's own folder. The callback given as the last argument is the way to reach the live
 * game: it hands over the app, from which tests take the gallery controller, a text or the frame
 * count. Assertions follow once Run has returned.
 */
using desktop.gallery;

namespace desktop.tests.hosting;

/// <summary>Whole headless runs of the desktop host: scripts, exit codes, data directory.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopAppTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so every case starts
    /// with its own folder and empty writers, and error holds the text of one run only.
    /// </summary>
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("bingo-desktop-");
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => work.Delete(recursive: true);

    [Fact]
    public void A_headless_script_clicks_picks_types_and_presses_back_in_the_gallery()
    {
        // The steps feed the assertions below: two button clicks give ClickCount 2, the toggle
        // sets Level to Hard, the typed text becomes TypedName, and the single Escape gives
        // BackPresses 1.
        var script = Script(
            "wait-scene Gallery",
            "click Gallery/Controls/Button",
            "click Gallery/Controls/Button",
            "click Gallery/Controls/Toggles/Hard",
            "click Gallery/Controls/Input",
            "type Ada Lovelace",
            "key Enter",
            "key Escape",
            "screenshot shot.png",
            "quit");
        // Stays null if the callback finds no controller, which NotNull reports before the fields
        // are read.
        GalleryController? gallery = null;

        var code = DesktopApp.Run(Args("--headless", "--scene", "Gallery", "--script", script), output, error, app => gallery = app.Context.Scenes.FindObjectOfType<GalleryController>());

        // Checked first, with the error text as its message, so a failed script step shows its
        // reason instead of a puzzling count.
        Assert.True(code == 0, error.ToString());
        Assert.NotNull(gallery);
        Assert.Equal(2, gallery.ClickCount);
        Assert.Equal("Hard", gallery.Level);
        Assert.Equal("Ada Lovelace", gallery.TypedName);
        Assert.Equal(1, gallery.BackPresses);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Backspace")]
    [InlineData("Escape")]
    public void A_key_pressed_in_the_name_field_is_shown_as_the_last_key(string key)
    {
        var script = Script("wait-scene Gallery", "click Gallery/Controls/Input", "type Ada", "key " + key, "wait 0.1", "quit");
        string? shown = null;

        // The text is read inside the callback, while the scene can still be searched. A missing
        // Keys object or Text component leaves null, which fails the comparison with "Last key:
        // Enter" and its like.
        var code = DesktopApp.Run(Args("--headless", "--scene", "Gallery", "--script", script), output, error, app =>
            shown = app.Context.Scenes.FindObjectOfType<GalleryController>()!.GameObject.Find("Controls/Keys")?.GetComponent<engine.ui.Text>()?.Value);

        Assert.True(code == 0, error.ToString());
        Assert.Equal("Last key: " + key, shown);
    }

    [Fact]
    public void A_step_that_cannot_be_done_fails_the_run_naming_its_line()
    {
        var script = Script("wait-scene Gallery", "# the gallery has no such button", "click Gallery/Controls/Missing");

        var code = DesktopApp.Run(Args("--headless", "--scene", "Gallery", "--script", script), output, error, null);

        Assert.Equal(ExitCodes.Failure, code);
        // Single makes the failure appear exactly once in the error text; the log file is then
        // held to the same rule separately.
        var reported = error.ToString().Split('\n').Where(line => line.Contains("Gallery/Controls/Missing", StringComparison.Ordinal)).ToList();
        Assert.Contains("line 3", Assert.Single(reported), StringComparison.Ordinal);
        var logged = File.ReadAllLines(Path.Combine(work.FullName, "data", "bingo.log"));
        Assert.Single(logged, line => line.Contains("Gallery/Controls/Missing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("sub")]
    public void A_data_directory_that_is_a_file_or_cannot_be_made_is_bad_usage_in_one_line(string below)
    {
        var file = Path.Combine(work.FullName, "a-file");
        File.WriteAllText(file, "not a folder");
        // Either the data directory is the file itself, or it is a-file/sub, which cannot be
        // created under a file. Both rows must name the full path asked for and also the file that
        // is in the way.
        var dataDirectory = below.Length == 0 ? file : Path.Combine(file, below);

        // Spells out its own arguments because Args would already supply a usable data directory.
        var code = DesktopApp.Run(["--data-dir", dataDirectory, "--headless", "--frames", "1"], output, error, null);

        Assert.Equal(ExitCodes.BadUsage, code);
        // Dropping empty entries removes the piece after the final newline, so Single really means
        // one printed line.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(dataDirectory, line, StringComparison.Ordinal);
        Assert.Contains($"\"{file}\" is a file", line, StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_directory_that_cannot_be_written_is_bad_usage_in_one_line_naming_it()
    {
        // A folder made read-only stops any user but root; /proc/self is a folder no one can write, root included.
        var dataDirectory = Path.Combine(work.FullName, "read-only");
        Directory.CreateDirectory(dataDirectory);
        // Read and execute without write: the folder can be listed and entered, but nothing can be
        // created in it.
        File.SetUnixFileMode(dataDirectory, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (Environment.UserName == "root")
        {
            dataDirectory = "/proc/self";
        }

        try
        {
            var code = DesktopApp.Run(["--data-dir", dataDirectory, "--headless", "--frames", "1"], output, error, null);

            Assert.Equal(ExitCodes.BadUsage, code);
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"\"{dataDirectory}\" cannot be written", line, StringComparison.Ordinal);
        }
        finally
        {
            // The path is built again because dataDirectory may be /proc/self by now. Restoring
            // the owner's write permission comes before Dispose deletes the tree.
            File.SetUnixFileMode(Path.Combine(work.FullName, "read-only"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void A_backend_whose_data_cannot_be_written_ends_the_run_in_one_line_instead_of_a_crash()
    {
        // A file where the embedded backend keeps its database fails it as a full disk would.
        var dataDirectory = Path.Combine(work.FullName, "data-blocked");
        Directory.CreateDirectory(dataDirectory);
        File.WriteAllText(Path.Combine(dataDirectory, "backend"), "not a folder");

        // Long enough for the backend, started beside the first frames, to have failed.
        var code = DesktopApp.Run(["--data-dir", dataDirectory, "--headless", "--frames", "120"], output, error, null);

        // Failure rather than BadUsage: the data directory itself is usable here, and only the
        // backend inside it cannot start.
        Assert.Equal(ExitCodes.Failure, code);
        // Filtered by message, unlike the bad usage tests, so other lines may be printed as long
        // as the backend's failure appears once.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("backend cannot start", StringComparison.Ordinal));
        Assert.Contains(Path.Combine(dataDirectory, "backend"), line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is the expected piece of the message followed by the arguments, which xUnit gathers
    /// into the params array: an unknown option, an unknown scene and an unreadable script.
    /// </summary>
    [Theory]
    [InlineData("Unknown option", "--fullscreen")]
    [InlineData("Unknown scene \"Nowhere\"", "--headless", "--frames", "1", "--scene", "Nowhere")]
    [InlineData("cannot be read", "--headless", "--script", "/nonexistent/script.txt")]
    public void Bad_usage_exits_with_code_2_and_says_why(string expected, params string[] args)
    {
        var code = DesktopApp.Run(Args(args), output, error, null);

        Assert.Equal(ExitCodes.BadUsage, code);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_with_a_typo_is_refused_before_the_game_starts()
    {
        var script = Script("wait-scene Gallery", "clik Gallery/Controls/Button");

        var code = DesktopApp.Run(Args("--headless", "--scene", "Gallery", "--script", script), output, error, null);

        Assert.Equal(ExitCodes.BadUsage, code);
        Assert.Contains("2", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("clik", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_of_n_frames_stops_after_them_and_keeps_its_log_in_the_data_directory()
    {
        var frames = 0;
        // The count taken in the callback equals the --frames value, so the callback has to run
        // after the last frame.
        var code = DesktopApp.Run(Args("--headless", "--frames", "30"), output, error, app => frames = app.Context.Time.FrameCount);

        Assert.Equal(0, code);
        Assert.Equal(30, frames);
        Assert.True(File.Exists(Path.Combine(work.FullName, "data", "bingo.log")));
    }

    /// <summary>
    /// Puts the data directory first and the test's own arguments after it; tests that read
    /// bingo.log rely on the folder being named data.
    /// </summary>
    private string[] Args(params string[] args) => ["--data-dir", Path.Combine(work.FullName, "data"), .. args];

    /// <summary>
    /// Writes one step per line, so a step's position in the arguments, counted from 1, is its line
    /// number in error messages. The file name is fixed: a second call in the same test replaces
    /// the first script.
    /// </summary>
    private string Script(params string[] lines)
    {
        var path = Path.Combine(work.FullName, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }
}
