/*
 * Checks that preferences are stored on disk and survive damaged files, interrupted saves and a
 * disk that refuses writes. A save goes to a ".tmp" file that then replaces the real one, so the
 * tests put files in either place and open the store again to see what it recovers. Each test has
 * its own directory and log sink, and several Preferences instances opened in turn on the same
 * path stand for restarts.
 */
using engine;

namespace Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that place files by hand create the directory first, and
    /// Dispose checks for it because a test may never have written anything.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "bingo-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink sink = new();

    public void Dispose()
    {
        if (Directory.Exists(directory))
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    private string FilePath => Path.Combine(directory, Preferences.FileName);

    private Preferences Open() => new(FilePath, new Log(sink));

    [Fact]
    public void Values_survive_a_restart_of_the_game()
    {
        // No explicit Save is called: disposing the host has to write the values before the second
        // host reads the same directory.
        using (var host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = directory }))
        {
            host.Context.Prefs.SetInt("LevelsPlayed", 3);
            host.Context.Prefs.SetFloat("Volume", 0.25f);
            host.Context.Prefs.SetString("Name", "Zoë \"the\" player");
            // JSON has no number for NaN, so this value needs special handling to come back
            // unchanged.
            host.Context.Prefs.SetFloat("Odd", float.NaN);
        }

        using var again = new HeadlessHost(new HeadlessHostOptions { DataDirectory = directory });
        var prefs = again.Context.Prefs;
        Assert.Equal(3, prefs.GetInt("LevelsPlayed"));
        Assert.Equal(0.25f, prefs.GetFloat("Volume"));
        Assert.Equal("Zoë \"the\" player", prefs.GetString("Name"));
        Assert.True(float.IsNaN(prefs.GetFloat("Odd")));
    }

    [Fact]
    public void Kinds_are_separate_and_defaults_apply_to_missing_or_deleted_keys()
    {
        var prefs = Open();
        prefs.SetString("k", "text");
        // A key holds one kind at a time. Setting the integer replaces the text, so the string and
        // float reads below return their defaults.
        prefs.SetInt("k", 5);
        Assert.Equal(5, prefs.GetInt("k"));
        Assert.Equal("fallback", prefs.GetString("k", "fallback"));
        Assert.Equal(0f, prefs.GetFloat("k"));
        prefs.DeleteKey("k");
        Assert.False(prefs.HasKey("k"));
        Assert.Equal(-1, prefs.GetInt("k", -1));
        prefs.SetInt("a", 1);
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("a"));
    }

    [Fact]
    public void A_torn_temp_file_from_an_interrupted_save_is_ignored()
    {
        var prefs = Open();
        prefs.SetInt("coins", 10);
        Assert.True(prefs.Save());
        // The JSON is cut off midway, like a save stopped while writing. The value 99 must lose to
        // the saved 10, and opening also deletes the leftover.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"ints\":{\"coins\":99");

        var reopened = Open();
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_complete_temp_file_left_before_the_rename_is_recovered()
    {
        Directory.CreateDirectory(directory);
        // Here the temp file is complete and no main file exists, so it holds the only copy of the
        // data and is used.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"ints\":{\"coins\":7},\"floats\":{},\"strings\":{}}");
        Assert.Equal(7, Open().GetInt("coins"));
    }

    /// <summary>
    /// The rows include JSON cut short, a valid document whose root is an array and a valid one
    /// with text where an integer belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"coins\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"coins\":\"many\"}}")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_set_aside_and_logged_instead_of_crashing(string content)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(FilePath, content);
        var prefs = Open();
        Assert.False(prefs.HasKey("coins"));
        Assert.False(File.Exists(FilePath));
        // The bad file is renamed, not deleted, so its content can still be examined, and the
        // original path is free for the save that follows.
        Assert.Single(Directory.GetFiles(directory, Preferences.FileName + ".bad-*"));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error);

        prefs.SetInt("coins", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void A_disk_that_refuses_the_save_is_logged_once_and_the_values_stay_in_memory()
    {
        Directory.CreateDirectory(directory);
        var blocker = Path.Combine(directory, "not-a-directory");
        File.WriteAllText(blocker, "");
        // A regular file stands where a directory is needed, so the save fails on every platform
        // without changing permissions.
        var prefs = new Preferences(Path.Combine(blocker, Preferences.FileName), new Log(sink));
        prefs.SetInt("coins", 5);
        Assert.False(prefs.SaveIfDirty());
        Assert.False(prefs.SaveIfDirty());
        // Two failed attempts leave one error, so repeated saves do not flood the log. The store
        // stays dirty, which lets a later attempt try again.
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(5, prefs.GetInt("coins"));
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void Text_with_a_broken_surrogate_pair_still_saves()
    {
        var prefs = Open();
        // A lone high surrogate cannot be encoded as UTF-8, so it comes back as the replacement
        // character U+FFFD. The emoji is a proper pair and returns intact.
        prefs.SetString("name", "A\uD800B");
        prefs.SetString("emoji", "🎱");
        Assert.True(prefs.Save());
        var reopened = Open();
        Assert.Equal("A\uFFFDB", reopened.GetString("name"));
        Assert.Equal("🎱", reopened.GetString("emoji"));
    }
}
