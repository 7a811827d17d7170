/*
 * Holds one open Npgsql connection for the life of the object and runs the services' shared SQL on
 * it. The constructor opens the connection and brings the schema up to date before any caller can
 * use the object, so a constructed instance has its tables. After that, callers take Gate, build
 * statements with Command, and group them with BeginTransaction where several must succeed
 * together. Statements arrive with $name parameters and are rewritten to the form Npgsql reads.
 */
using System.Data.Common;
using System.Text.RegularExpressions;
using Npgsql;

namespace backend.storage;

/// <summary>
/// The services' tables in PostgreSQL, shared by every silo of a cluster. The schema is ours and grows by the
/// numbered migrations below, each applied once, in order, under an advisory lock so that silos starting together
/// do not race; the version reached is kept in <c>schema_version</c>.
/// </summary>
public sealed partial class PostgresDatabase : SqlDatabase
{
    // Any number: every silo takes the same lock while it migrates.
    private const long MigrationLock = 0x62696E676F;

    /// <summary>The schema, one step per version; a step once shipped is never changed, only followed.</summary>
    internal static readonly string[] Migrations =
    [
        """
        CREATE TABLE tokens (
            hash TEXT PRIMARY KEY,
            uid TEXT NOT NULL,
            kind INTEGER NOT NULL,
            expires BIGINT NOT NULL);
        CREATE INDEX tokens_expires ON tokens (expires);
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            email TEXT NOT NULL,
            salt BYTEA NOT NULL,
            hash BYTEA NOT NULL,
            iterations INTEGER NOT NULL,
            created BIGINT NOT NULL);
        CREATE UNIQUE INDEX accounts_name ON accounts (lower(name));
        CREATE TABLE nodes (
            instance TEXT NOT NULL,
            uid TEXT NOT NULL,
            json JSONB NOT NULL,
            PRIMARY KEY (instance, uid));
        CREATE TABLE app_requests (
            id TEXT PRIMARY KEY,
            sender TEXT NOT NULL,
            recipients TEXT NOT NULL,
            title TEXT NOT NULL,
            message TEXT NOT NULL,
            data TEXT NOT NULL,
            created BIGINT NOT NULL);
        CREATE INDEX app_requests_sender ON app_requests (sender);
        """,
        """
        CREATE TABLE analytics_events (
            seq BIGSERIAL PRIMARY KEY,
            uid TEXT NOT NULL,
            json TEXT NOT NULL,
            received BIGINT NOT NULL);
        CREATE INDEX analytics_events_uid ON analytics_events (uid, seq);
        """,
    ];

    private readonly NpgsqlDataSource source;
    private readonly NpgsqlConnection connection;

    public PostgresDatabase(string connectionString)
    {
        source = NpgsqlDataSource.Create(connectionString);
        try
        {
            connection = source.OpenConnection();
            Migrate();
        }
        catch (NpgsqlException e)
        {
            // A failed constructor leaves no object for a caller to dispose, so the source is
            // released here. Npgsql's failure is rethrown as an IOException, with the connection
            // string redacted because the message may reach a log.
            source.Dispose();
            throw new IOException($"PostgreSQL ({Redacted(connectionString)}) is not usable: {e.Message}", e);
        }
    }

    public override bool IsPostgres => true;

    /// <summary>The schema version the database is at.</summary>
    public int SchemaVersion
    {
        get
        {
            lock (Gate)
            {
                using var command = Command("SELECT version FROM schema_version");
                return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// Runs without Gate, since only the constructor calls it. All of it is one transaction:
    /// PostgreSQL rolls back table changes too, so a failing step leaves the schema and version as
    /// they were.
    /// </summary>
    private void Migrate()
    {
        using var transaction = connection.BeginTransaction();
        // Must come first, because even CREATE TABLE IF NOT EXISTS can collide between sessions.
        // The lock ends with the transaction; a silo that waited here then reads the version the
        // other one committed.
        Execute(transaction, $"SELECT pg_advisory_xact_lock({MigrationLock})");
        Execute(transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        using (var read = new NpgsqlCommand("SELECT version FROM schema_version", connection, transaction))
        {
            // ExecuteScalar gives null on an empty table, so a new database gets its single row,
            // at version 0.
            if (read.ExecuteScalar() is not int)
                Execute(transaction, "INSERT INTO schema_version (version) VALUES (0)");
        }
        int at;
        using (var read = new NpgsqlCommand("SELECT version FROM schema_version", connection, transaction))
            at = (int)read.ExecuteScalar()!;
        // The version counts the steps already applied, so it is also the index of the next one.
        // At version 1 with two steps, only Migrations[1] runs and the version becomes 2; at 2 the
        // loop does nothing.
        for (int version = at; version < Migrations.Length; version++)
        {
            Execute(transaction, Migrations[version]);
            Execute(transaction, $"UPDATE schema_version SET version = {version + 1}");
        }
        transaction.Commit();
    }

    private void Execute(NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }

    internal override DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        // Npgsql names parameters with '@'; the statements are shared with SQLite, which reads '$'.
        command.CommandText = DollarParameter().Replace(sql, "@$1");
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name.TrimStart('$'), value ?? DBNull.Value);
        return command;
    }

    /// <summary>
    /// The transaction belongs to the connection, so commands from Command join it without being
    /// handed it.
    /// </summary>
    internal override DbTransaction BeginTransaction() => connection.BeginTransaction();

    internal override bool IsUniqueViolation(DbException e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    /// <summary>The connection string without its password, for messages.</summary>
    internal static string Redacted(string connectionString)
    {
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(connectionString);
            if (!string.IsNullOrEmpty(builder.Password))
                builder.Password = "***";
            return builder.ToString();
        }
        catch (ArgumentException)
        {
            // The text could not be parsed, so its password cannot be located; none of it is
            // repeated.
            return "an unreadable connection string";
        }
    }

    public override void Dispose()
    {
        // The connection goes back to its source first, then the source closes its pool.
        connection.Dispose();
        source.Dispose();
    }

    [GeneratedRegex(@"\$([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex DollarParameter();
}
