/*
 * Pins down how BackendCommandLine.Parse turns arguments into options, without starting a server.
 * Parse has three outcomes here: an options object, null when help is asked for, and an
 * ArgumentException whose message names the faulty option or file. The last test adds a settings
 * file, whose values apply wherever no flag overrides them.
 */
using backend.commandline;

namespace backend.tests.commandline;

public sealed class BackendCommandLineTests
{
    [Fact]
    public void Flags_set_their_options()
    {
        // One flag uses the equals form and the others take the next argument, so both spellings
        // are covered. Zero is accepted for the game port and for bots. EnableGameServer stays
        // true because no flag here touches it.
        var options = BackendCommandLine.Parse(
            ["--game-port", "0", "--http-port=9000", "--data-dir", "/tmp/x", "--countdown-seconds", "3", "--ball-interval-ms", "50", "--bots", "0", "--no-http"])!;
        Assert.Equal((0, 9000, "/tmp/x", 3, 50, 0, true, false),
            (options.GamePort, options.HttpPort, options.DataDirectory, options.CountdownSeconds, options.BallIntervalMs, options.Bots,
                options.EnableGameServer, options.EnableHttp));
    }

    /// <summary>
    /// Where '--bots' follows '--data-dir' it is not swallowed as the value, while '-1' after
    /// '--bots' is taken as a value and then fails the range check.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--nonsense'.", "--nonsense")]
    [InlineData("Unknown option '--bot'. Did you mean --bots?", "--bot", "3")]
    [InlineData("Unknown option '--http-prot'. Did you mean --http-port?", "--http-prot", "1")]
    [InlineData("Option '--game-port' needs a value.", "--game-port")]
    [InlineData("Option '--data-dir' needs a value.", "--data-dir", "--bots", "1")]
    [InlineData("Option '--game-port' needs a port from 0 to 65535, not '70000'.", "--game-port", "70000")]
    [InlineData("Option '--bots' needs a whole number of at least 0, not '-1'.", "--bots", "-1")]
    [InlineData("Option '--countdown-seconds' needs a whole number of at least 1, not 'x'.", "--countdown-seconds", "x")]
    [InlineData("Cannot read settings file '/no/such/file.json'", "--settings", "/no/such/file.json")]
    public void Bad_command_lines_are_refused_with_a_message(string expected, params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => BackendCommandLine.Parse(args));
        // Comparing only the start lets the settings case leave out the system's own reason that
        // follows the path.
        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_is_asked_for_and_names_every_flag()
    {
        Assert.Null(BackendCommandLine.Parse(["--help"]));
        // The list is kept by hand, so a new flag is covered only once it is added here.
        foreach (var flag in new[] { "--settings", "--game-port", "--http-port", "--bind", "--data-dir", "--assets-dir", "--countdown-seconds",
                     "--ball-interval-ms", "--bots", "--no-game-server", "--no-http" })
        {
            Assert.Contains(flag, BackendCommandLine.Help, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_settings_file_is_read_first_and_flags_win_over_it()
    {
        string file = Path.GetTempFileName();
        try
        {
            // Lower-case "bots", a comment and a log level given by name must all be accepted.
            File.WriteAllText(file, """
                { // comments are allowed
                  "bots": 7, "CountdownSeconds": 9, "MinimumLogLevel": "Warning",
                  "GameServicesConfig": { "spin_break_time": 11 } }
                """);
            // The flag stands before --settings, so 4 beating the file's 9 shows that precedence
            // does not depend on argument order.
            var options = BackendCommandLine.Parse(["--countdown-seconds", "4", "--settings", file])!;
            Assert.Equal(7, options.Bots);
            Assert.Equal(4, options.CountdownSeconds);
            Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Warning, options.MinimumLogLevel);
            Assert.Equal(11, (int)options.GameServicesConfig["spin_break_time"]!);

            File.WriteAllText(file, "{ \"Bots\": \"many\" }");
            // Assert.Throws wants this exact exception type, so a raw JSON exception escaping from
            // Parse would fail the test.
            Assert.Throws<ArgumentException>(() => BackendCommandLine.Parse(["--settings", file]));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
