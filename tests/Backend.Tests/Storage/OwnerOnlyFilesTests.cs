/*
 * Starts the backend on a data folder that does not exist yet and on one with an older database
 * that others can read, then compares the Unix file modes. In both cases the database files must
 * end up readable and writable by their owner alone.
 */
using backend.tests.support;
using Microsoft.Extensions.Logging;

namespace backend.tests.storage;

/// <summary>
/// The Unix file mode calls throw on Windows; this attribute tells the analyser, while LinuxFact
/// skips the test at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OwnerOnlyFilesTests
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Adds the execute bit, which a folder needs to be entered: 0600 becomes 0700.
    /// </summary>
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    [LinuxFact]
    public async Task The_data_folder_and_the_database_are_created_for_their_owner_only_and_an_older_database_is_made_so()
    {
        using var temp = new TempDirectory();
        string fresh = Path.Combine(temp.Path, "fresh", "data");
        string older = Path.Combine(temp.Path, "older");
        Directory.CreateDirectory(older);
        string olderDb = Path.Combine(older, "backend.db");
        // SQLite takes a file of zero length as an empty database, so the backend can open it and
        // fill it.
        await File.WriteAllBytesAsync(olderDb, []);
        File.SetUnixFileMode(olderDb, OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        foreach (string data in new[] { fresh, older })
        {
            await using var host = await BackendHost.StartAsync(new BackendOptions
            {
                EnableGameServer = false,
                HttpPort = 0,
                DataDirectory = data,
                AssetsDirectory = Path.Combine(temp.Path, "no-assets"),
                MinimumLogLevel = LogLevel.Warning,
            });
            using var http = new HttpClient { BaseAddress = host.ServicesUrl };
            (await http.PostAsync("auth/anonymous", null)).EnsureSuccessStatusCode();   // something written, the journal too

            // The two side files of SQLite's journal may be absent, so just those that exist are
            // checked. The database itself must be among them, or an empty list would pass.
            var files = new[] { "backend.db", "backend.db-wal", "backend.db-shm" }.Select(f => Path.Combine(data, f)).Where(File.Exists).ToList();
            Assert.Contains(Path.Combine(data, "backend.db"), files);
            Assert.All(files, file => Assert.Equal(OwnerFile, File.GetUnixFileMode(file)));
        }
        // The mode of the older folder is not compared, as the test created that one itself.
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(fresh));
    }
}
