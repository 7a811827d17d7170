/*
 * Pins how GameSecrets.Load chooses its values: it goes through the folders in order, takes the
 * first file found and fills gaps with the built-in defaults. Each test has two temporary folders
 * of its own, which Dispose deletes.
 */
using helper.firebase;

namespace Game.Tests.Profile;

public sealed class GameSecretsTests : IDisposable
{
    private readonly string first = Directory.CreateTempSubdirectory("secrets-a-").FullName;
    private readonly string second = Directory.CreateTempSubdirectory("secrets-b-").FullName;

    public void Dispose()
    {
        Directory.Delete(first, true);
        Directory.Delete(second, true);
    }

    [Fact]
    public void Without_a_file_the_built_in_values_are_used()
    {
        var secrets = GameSecrets.Load([first, second]);

        Assert.Equal(("Lw3!gaQ$vv_Ne8%zuM5hT", "Hb4%nuRe_9wKj", "Tj&&weN71zo"),
            (secrets.SaveFilePassword, secrets.EndpointPassword, secrets.DailyQuestPassword));
    }

    [Fact]
    public void The_first_file_found_wins_and_missing_keys_keep_their_defaults()
    {
        File.WriteAllText(Path.Combine(second, GameSecrets.FILE_NAME), "{\"SaveFilePassword\":\"from-second\"}");
        // Written last but listed first, so folder order decides. The comment, the lower-case
        // first letter and the trailing comma must all be tolerated by the parser.
        File.WriteAllText(Path.Combine(first, GameSecrets.FILE_NAME), "{ // a comment\n \"saveFilePassword\": \"from-first\", }");
        var log = new List<string>();

        var secrets = GameSecrets.Load([first, second], log.Add);

        Assert.Equal(("from-first", "Hb4%nuRe_9wKj"), (secrets.SaveFilePassword, secrets.EndpointPassword));
        // A loaded password must show up neither in the log nor in ToString, which could end up in
        // one.
        Assert.DoesNotContain(log, l => l.Contains("from-first", StringComparison.Ordinal));
        Assert.DoesNotContain("from-first", secrets.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty password counts as broken just like unreadable text: everything falls back to the
    /// defaults, with one log line.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"EndpointPassword\":\"\"}")]
    public void A_broken_file_falls_back_to_the_defaults_and_says_so(string content)
    {
        File.WriteAllText(Path.Combine(first, GameSecrets.FILE_NAME), content);
        var log = new List<string>();

        var secrets = GameSecrets.Load([first], log.Add);

        Assert.Equal(new GameSecrets(), secrets);
        Assert.Single(log);
    }
}
