/*
 * Exercises SaveFileStore on a real temporary directory: a write goes through a temporary file,
 * and the previous save becomes the backup. Loading hands the text to an acceptance function,
 * tries the main file and then the backup, and moves whatever it cannot use aside under a
 * ".damaged" name. The tests put files into the states a crash, damage or a lock would leave, then
 * check that no readable save is lost.
 */
using helper.firebase;

namespace Game.Tests.Profile;

public sealed class SaveFileStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("savefile-").FullName;
    private readonly List<string> log = [];

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Each call makes a new store on the same directory, which stands for a restart: nothing
    /// carries over but the files.
    /// </summary>
    private SaveFileStore Store() => new(dir, log.Add);

    /// <summary>
    /// Stands in for real parsing: a text is readable if it starts with "good", and null tells the
    /// store to reject it.
    /// </summary>
    private static string? Accept(string text) => text.StartsWith("good", StringComparison.Ordinal) ? text : null;

    [Fact]
    public void Writes_exactly_the_text_and_keeps_the_previous_save_as_backup()
    {
        var store = Store();

        Assert.True(store.TryWrite("good 1", out _));
        Assert.True(store.TryWrite("good 2", out _));

        Assert.Equal("good 2", File.ReadAllText(Path.Combine(dir, "data.sav")));
        Assert.Equal("good 1", File.ReadAllText(store.BackupPath));
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    public void The_save_and_a_data_folder_it_creates_are_for_their_owner_only()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var folder = Path.Combine(dir, "new");
        var store = new SaveFileStore(folder, log.Add);
        Assert.True(store.TryWrite("good 1", out _));
        // The second write is needed so that a backup exists and its mode can be checked as well.
        Assert.True(store.TryWrite("good 2", out _));

        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The folder also needs the execute bit, without which its owner could not open files in
        // it.
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(owner, File.GetUnixFileMode(store.Path));
        Assert.Equal(owner, File.GetUnixFileMode(store.BackupPath));
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_loses_nothing()
    {
        var store = Store();
        store.TryWrite("good 1", out _);
        // The crash happened after the temporary file was (partly) written, before it replaced the save.
        File.WriteAllText(store.TempPath, "good 2 but torn");

        // The torn text begins with "good" and would be accepted if it were read, so this proves
        // the temporary file is not consulted. A null recoveredFrom means the main save was used.
        Assert.Equal("good 1", Store().TryLoad(Accept, out var recoveredFrom));
        Assert.Null(recoveredFrom);
        Assert.True(Store().TryWrite("good 3", out _));
        Assert.Equal("good 3", Store().TryLoad(Accept, out _));
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_and_the_backup_is_used()
    {
        var store = Store();
        store.TryWrite("good 1", out _);
        store.TryWrite("good 2", out _);
        File.WriteAllText(store.Path, "garbage");

        Assert.Equal("good 1", store.TryLoad(Accept, out var recoveredFrom));

        Assert.Equal(store.BackupPath, recoveredFrom);
        Assert.False(File.Exists(store.Path));
        Assert.Equal("garbage", File.ReadAllText(store.Path + ".damaged"));
        Assert.Contains(log, l => l.Contains("damaged", StringComparison.Ordinal));
        // The next write does not touch the good backup or the damaged copy.
        store.TryWrite("good 3", out _);
        // The damaged save was moved away, so this write finds no main file to rotate and the
        // backup keeps "good 1".
        Assert.Equal("good 1", File.ReadAllText(store.BackupPath));
        Assert.Equal("garbage", File.ReadAllText(store.Path + ".damaged"));
    }

    [Fact]
    public void Nothing_readable_gives_null_and_keeps_every_damaged_copy()
    {
        var store = Store();
        // The plain ".damaged" name is already taken, so the next copy has to become ".damaged1"
        // instead of overwriting it.
        File.WriteAllText(store.Path + ".damaged", "older damage");
        File.WriteAllText(store.Path, "bad main");
        File.WriteAllText(store.BackupPath, "bad backup");

        Assert.Null(store.TryLoad(Accept, out _));

        Assert.Equal("older damage", File.ReadAllText(store.Path + ".damaged"));
        Assert.Equal("bad main", File.ReadAllText(store.Path + ".damaged1"));
        Assert.Equal("bad backup", File.ReadAllText(store.BackupPath + ".damaged"));
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_kept_aside_so_later_saves_cannot_rotate_it_away()
    {
        var store = Store();
        store.TryWrite("good 1", out _);
        store.TryWrite("good 2", out _);

        string? loaded;
        // Another process holds the newest save open without sharing it.
        using (new FileStream(store.Path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            loaded = store.TryLoad(Accept, out _);
        }
        Assert.Equal("good 1", loaded);

        // Two writes are what it takes to lose "good 2" if it stayed in place: the first would
        // turn it into the backup, the second would replace that backup.
        store.TryWrite("good 3", out _);
        store.TryWrite("good 4", out _);

        // Searches by content, because the name under which the locked save survives is not what
        // matters.
        Assert.Contains(Directory.GetFiles(dir), f => File.ReadAllText(f) == "good 2");
    }

    [Fact]
    public void A_missing_save_gives_null()
    {
        Assert.False(Store().Exists);
        Assert.Null(Store().TryLoad(Accept, out _));
    }
}
