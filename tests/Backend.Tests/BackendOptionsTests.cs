/*
 * Checks how BackendOptions.FromArgs turns command-line flags and a JSON settings file into
 * options, and that unusable input surfaces as an ArgumentException.
 */
namespace backend.tests;

public sealed class BackendOptionsTests
{
    [Fact]
    public void Flags_set_their_options()
    {
        var options = BackendOptions.FromArgs(
            ["--game-port", "0", "--http-port", "9000", "--data-dir", "/tmp/x", "--countdown-seconds", "3", "--ball-interval-ms", "50", "--bots", "0"]);
        Assert.Equal((0, 9000, "/tmp/x", 3, 50, 0),
            (options.GamePort, options.HttpPort, options.DataDirectory, options.CountdownSeconds, options.BallIntervalMs, options.Bots));
    }

    /// <summary>
    /// The cases are an unknown flag, a flag with no value, a port above 65535, a negative count,
    /// text in place of a number and a settings file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("--nonsense")]
    [InlineData("--game-port")]
    [InlineData("--game-port", "70000")]
    [InlineData("--bots", "-1")]
    [InlineData("--countdown-seconds", "x")]
    [InlineData("--settings", "/no/such/file.json")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => BackendOptions.FromArgs(args));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Fact]
    public void A_settings_file_is_read_first_and_flags_win_over_it()
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """
                { // comments are allowed
                  "bots": 7, "CountdownSeconds": 9, "MinimumLogLevel": "Warning",
                  "GameServicesConfig": { "spin_break_time": 11 } }
                """);
            // The flag stands before --settings, so 4 winning over the file's 9 shows that
            // precedence does not depend on argument order. Bots, given only in the file, keeps
            // its 7.
            var options = BackendOptions.FromArgs(["--countdown-seconds", "4", "--settings", file]);
            Assert.Equal(7, options.Bots);
            Assert.Equal(4, options.CountdownSeconds);
            Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Warning, options.MinimumLogLevel);
            Assert.Equal(11, (int)options.GameServicesConfig["spin_break_time"]!);

            // Well-formed JSON with a value of the wrong type must also end in ArgumentException;
            // Assert.Throws accepts no other type, not even a derived one.
            File.WriteAllText(file, "{ \"Bots\": \"many\" }");
            Assert.Throws<ArgumentException>(() => BackendOptions.FromArgs(["--settings", file]));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
