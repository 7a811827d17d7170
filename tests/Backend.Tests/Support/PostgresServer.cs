/*
 * Runs a throwaway PostgreSQL server for tests. StartAsync creates the folder, has initdb fill it,
 * starts postgres on a free port, waits for the port and then creates the bingo database; each
 * step needs the one before it. When the tests run as root, both programs go through runuser.
 * DisposeAsync stops the server and removes the folder.
 */
using System.Diagnostics;

namespace backend.tests.support;

/// <summary>
/// Debian's PostgreSQL in a scratch cluster (initdb, then postgres on a free loopback port), with a database of its
/// own; as root the files belong to the postgres user and the server runs as that user, as PostgreSQL requires.
/// </summary>
public sealed class PostgresServer : IAsyncDisposable
{
    public const string Missing = "PostgreSQL is not installed (apt-get install postgresql); the PostgreSQL store tests need a real server.";

    private readonly string folder;
    private readonly Process process;

    private PostgresServer(string folder, int port, Process process)
    {
        this.folder = folder;
        this.process = process;
        Port = port;
    }

    /// <summary>
    /// Check this before StartAsync, which takes for granted that both programs are found.
    /// </summary>
    public static bool IsInstalled => ExternalServer.Find("initdb") is not null && ExternalServer.Find("postgres") is not null;

    public int Port { get; }

    /// <summary>
    /// The bingo database exists only once StartAsync has finished. Without pooling, closing a
    /// connection really ends it, so no idle ones stay open on the server.
    /// </summary>
    public string Connection => $"Host=127.0.0.1;Port={Port};Username=postgres;Database=bingo;Pooling=false";

    private static bool IsRoot => Environment.UserName == "root";

    public static async Task<PostgresServer> StartAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "backend-tests-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string data = Path.Combine(folder, "data");
        // The folder must change hands before initdb runs, because initdb creates the data folder
        // inside it as the postgres user.
        if (IsRoot)
            await ExternalServer.RunAsync("chown", "postgres", folder);
        // Trust authentication is why the connection strings carry no password. Skipping the sync
        // to disk is acceptable because the cluster is thrown away.
        await AsServerUser(ExternalServer.Find("initdb")!, "-D", data, "-U", "postgres", "--auth=trust", "--no-sync");
        int port = ExternalServer.FreePort();
        var info = IsRoot ? new ProcessStartInfo("runuser") : new ProcessStartInfo(ExternalServer.Find("postgres")!);
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        info.UseShellExecute = false;
        // -k puts the Unix socket in the scratch folder instead of the system's default place,
        // which this user may not be able to write to.
        string[] args = ["-D", data, "-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "-k", folder,
            "-c", "listen_addresses=127.0.0.1", "-c", "fsync=off"];
        // The "--" ends runuser's own options, so that -D and the rest reach postgres.
        foreach (string a in IsRoot ? ["-u", "postgres", "--", ExternalServer.Find("postgres")!, .. args] : args)
            info.ArgumentList.Add(a);
        Process process = Process.Start(info)!;
        // The output is read and dropped; left unread, a full pipe would block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new PostgresServer(folder, port, process);
        await ExternalServer.WaitForPortAsync(port, "postgres");
        await server.CreateDatabaseAsync();
        return server;
    }

    private static Task AsServerUser(string program, params string[] args) =>
        IsRoot ? ExternalServer.RunAsync("runuser", ["-u", "postgres", "--", program, .. args]) : ExternalServer.RunAsync(program, args);

    private async Task CreateDatabaseAsync()
    {
        // The server takes connections a moment after it listens.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                // Connects to the built-in postgres database, since bingo does not exist yet.
                await using var source = Npgsql.NpgsqlDataSource.Create($"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=false");
                await using var command = source.CreateCommand("CREATE DATABASE bingo");
                await command.ExecuteNonQueryAsync();
                return;
            }
            catch (Npgsql.NpgsqlException) when (attempt < 50)
            {
                // Up to 50 failures are each followed by a 200 ms pause, about ten seconds in all;
                // the 51st goes to the caller.
                await Task.Delay(200);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // Takes the whole tree, because the server has worker processes and, under root, runs
            // below runuser. Waiting for the exit comes before the folder is deleted.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
        // A folder that cannot be removed is left behind and does not fail the tests.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
