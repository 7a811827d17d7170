using System.Data.Common;

namespace backend.storage;

/// <summary>
/// The services' database, whichever engine holds it: one SQLite file in one process, or a PostgreSQL database that
/// every silo of a cluster shares. Statements are written once, with <c>$name</c> parameters.
/// </summary>
public abstract class SqlDatabase : IDisposable
{
    /// <summary>Serialises this process's statements: the tree's read-modify-write steps must not interleave.</summary>
    internal object Gate { get; } = new();

    /// <summary>Whether the database is PostgreSQL (jsonb, row locks), else SQLite.</summary>
    public abstract bool IsPostgres { get; }

    /// <summary>A command on the shared connection; the caller holds <see cref="Gate"/>.</summary>
    internal abstract DbCommand Command(string sql, params (string Name, object? Value)[] parameters);

    internal abstract DbTransaction BeginTransaction();

    /// <summary>A condition that the column equals the parameter without regard to case (account names compare so).</summary>
    internal string EqualsIgnoringCase(string column, string parameter) =>
        IsPostgres ? $"lower({column}) = lower({parameter})" : $"{column} = {parameter}";

    /// <summary>The length in bytes of a text column.</summary>
    internal string ByteLength(string column) => IsPostgres ? $"octet_length({column})" : $"LENGTH(CAST({column} AS BLOB))";

    /// <summary>Whether the failure is a broken unique key (a name or id taken).</summary>
    internal abstract bool IsUniqueViolation(DbException e);

    public abstract void Dispose();
}
