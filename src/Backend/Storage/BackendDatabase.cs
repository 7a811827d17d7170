using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace backend.storage;

/// <summary>The backend's SQLite file: tokens, social accounts, invitations, analytics events and the JSON tree of both database instances.</summary>
public sealed class BackendDatabase : SqlDatabase
{
    private readonly SqliteConnection connection;

    /// <summary>
    /// Mode 0600: read and write for the owner, nothing for group and others.
    /// </summary>
    public const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Mode 0700: a directory also needs the execute bit before its owner can reach the files
    /// inside.
    /// </summary>
    public const UnixFileMode OwnerOnlyDirectory = OwnerOnlyFile | UnixFileMode.UserExecute;

    public BackendDatabase(string path)
    {
        KeepToOwner(path);
        // With pooling off, disposing the connection really closes the file instead of keeping its
        // handle in a pool.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        // Unlike the WAL mode, which stays recorded in the file, this setting belongs to the
        // connection and must be set at each open. Under WAL a power cut may cost the latest
        // commits but does not corrupt the file.
        Execute("PRAGMA synchronous=NORMAL;");
        // IF NOT EXISTS lets this run at each start, but it leaves an existing table as it is: a
        // column changed here does not reach older files. The NOCASE unique name is what makes a
        // second "Anna" after "anna" fail with the violation that AccountStore.Register catches.
        Execute("""
            CREATE TABLE IF NOT EXISTS tokens (
                hash TEXT PRIMARY KEY,
                uid TEXT NOT NULL,
                kind INTEGER NOT NULL,
                expires INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL UNIQUE COLLATE NOCASE,
                email TEXT NOT NULL,
                salt BLOB NOT NULL,
                hash BLOB NOT NULL,
                iterations INTEGER NOT NULL,
                created INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS nodes (
                instance TEXT NOT NULL,
                uid TEXT NOT NULL,
                json TEXT NOT NULL,
                PRIMARY KEY (instance, uid));
            CREATE TABLE IF NOT EXISTS app_requests (
                id TEXT PRIMARY KEY,
                sender TEXT NOT NULL,
                recipients TEXT NOT NULL,
                title TEXT NOT NULL,
                message TEXT NOT NULL,
                data TEXT NOT NULL,
                created INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS analytics_events (
                seq INTEGER PRIMARY KEY AUTOINCREMENT,
                uid TEXT NOT NULL,
                json TEXT NOT NULL,
                received INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS analytics_events_uid ON analytics_events (uid, seq);
            """);
    }

    /// <summary>
    /// Creates the database file for its owner only, or takes an older one's rights for others away: SQLite gives its
    /// journal files the database's own rights.
    /// </summary>
    private static void KeepToOwner(string path)
    {
        // Unix file modes are not supported on Windows, where these calls would throw.
        if (OperatingSystem.IsWindows())
            return;
        if (!File.Exists(path))
        {
            // The mode is given at creation, so there is no moment when others could open the
            // file. It is closed empty, which SQLite accepts as a new database.
            using (new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnlyFile }))
            {
            }
            return;
        }
        // The journal files may be left over from an earlier run with wider rights, so they are
        // narrowed along with the database.
        foreach (string file in new[] { path, path + "-wal", path + "-shm" })
        {
            try
            {
                // Only bits beyond the owner's read and write count: 0644 leaves 0044 and is set
                // to 0600, while 0600 leaves nothing and is not touched.
                if (File.Exists(file) && (File.GetUnixFileMode(file) & ~OwnerOnlyFile) != 0)
                    File.SetUnixFileMode(file, OwnerOnlyFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not ours to change (another user's file opened read-write): SQLite will say what it can do with it.
            }
        }
    }

    public override bool IsPostgres => false;

    /// <summary>
    /// The caller owns the command and must dispose it. Values travel as parameters, never as part
    /// of the SQL text, and null is turned into DBNull because the provider does not take a plain
    /// null as a value.
    /// </summary>
    internal override DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    internal override DbTransaction BeginTransaction() => connection.BeginTransaction();

    // SQLITE_CONSTRAINT.
    internal override bool IsUniqueViolation(DbException e) => e is SqliteException { SqliteErrorCode: 19 };

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public override void Dispose() => connection.Dispose();
}
