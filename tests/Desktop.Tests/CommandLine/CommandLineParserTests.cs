/*
 * Checks CommandLineParser.TryParse through its three results: the success flag, the parsed
 * options and the error text. The accepted cases compare options, the rejected ones look for a
 * phrase in the error, and the help case also checks the usage text. Each test passes its own
 * arguments and shares no state with the others.
 */
using desktop.commandline;

namespace desktop.tests.commandline;

/// <summary>The desktop host's options and the messages for mistakes.</summary>
public sealed class CommandLineParserTests
{
    [Fact]
    public void Every_option_is_read_in_either_spelling()
    {
        // Mixes the separate form, as in --frames 60, with the joined form, as in --size=800x600,
        // on one command line.
        string[] args =
        [
            "--data-dir", "/tmp/d", "--size=800x600", "--script", "s.txt", "--frames", "60", "--screenshot", "shot.png",
            "--scene", "Map", "--notification", "DailyReward", "--server", "127.0.0.1:9933", "--services=http://localhost:5000/",
        ];

        Assert.True(CommandLineParser.TryParse(args, out var o, out var error), error);
        // Compares the whole object, so an option that also disturbs another compared property
        // fails here.
        Assert.Equal(
            new DesktopOptions
            {
                DataDirectory = "/tmp/d", Width = 800, Height = 600, ScriptPath = "s.txt", Frames = 60, ScreenshotPath = "shot.png",
                Scene = "Map", NotificationChannel = "DailyReward", ServerHost = "127.0.0.1", ServerPort = 9933,
                ServicesUrl = new Uri("http://localhost:5000/"),
            },
            o);
    }

    [Fact]
    public void No_options_open_the_default_window()
    {
        Assert.True(CommandLineParser.TryParse([], out var o, out _));
        Assert.Equal(new DesktopOptions(), o);
        // The brackets only set an IPv6 host apart from its port: [::1]:80 gives the host ::1.
        Assert.True(CommandLineParser.TryParse(["--headless", "--server", "[::1]:80"], out o, out _));
        Assert.True(o.Headless);
        Assert.Equal("::1", o.ServerHost);
    }

    [Fact]
    public void A_headless_run_can_be_unpaced_and_the_embedded_backend_given_a_settings_file()
    {
        // --headless has to come along, because --unpaced alone is one of the mistakes tested
        // below.
        Assert.True(CommandLineParser.TryParse(["--headless", "--unpaced", "--backend-settings=fast.json"], out var o, out var error), error);
        Assert.True(o.Unpaced);
        Assert.Equal("fast.json", o.BackendSettingsPath);
    }

    /// <summary>
    /// Each row holds a phrase expected in the error, then the arguments. A following option is not
    /// taken as a value, so --frames --headless lacks one, whereas -5 is read as a value and fails
    /// as a number. Ranges count too: 0 frames, a 10x10 window and port 70000 are well formed but
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("--unpaced only applies to --headless", "--unpaced")]
    [InlineData("cannot be combined with --services", "--backend-settings", "f.json", "--services", "http://h/")]
    [InlineData("--backend-settings needs a value", "--backend-settings")]
    [InlineData("Unknown option \"--fullscreen\".", "--fullscreen")]
    [InlineData("Unknown option \"--screnshot\". Did you mean --screenshot?", "--screnshot", "a.png")]
    [InlineData("Unknown option \"--head\". Did you mean --headless?", "--head")]
    [InlineData("Unknown option \"map\"", "map")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--data-dir needs a value", "--data-dir", "--frames", "1")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-5")]
    [InlineData("--frames needs a whole number", "--frames", "ten")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "10x10")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "1280x-720")]
    [InlineData("--server needs HOST:PORT", "--server", "localhost")]
    [InlineData("--server needs HOST:PORT", "--server", "localhost:70000")]
    [InlineData("--server needs HOST:PORT", "--server", ":9933")]
    [InlineData("--services needs an http or https address", "--services", "ftp://x/")]
    [InlineData("--services needs an http or https address", "--services", "localhost")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--scene needs a value", "--scene", " ")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    public void Mistakes_are_reported_with_the_option_named(string expected, params string[] args)
    {
        Assert.False(CommandLineParser.TryParse(args, out _, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for_and_lists_every_option(string flag)
    {
        Assert.True(CommandLineParser.TryParse([flag], out var o, out _));
        Assert.True(o.ShowHelp);
        // Kept by hand: a new option must be added to this list, or its absence from the usage
        // text goes unnoticed.
        foreach (var name in new[] { "--data-dir", "--size", "--script", "--frames", "--screenshot", "--headless", "--unpaced", "--scene",
                     "--notification", "--server", "--services", "--backend-settings", "--help" })
        {
            Assert.Contains(name, CommandLineParser.Usage, StringComparison.Ordinal);
        }
    }
}
