/*
 * Puts the services fixture on a PostgreSQL server started just for it. PrepareStoreAsync starts
 * the server and writes its connection into the options, or returns the reason why it cannot.
 */
using Npgsql;

namespace backend.tests.support;

/// <summary>The same backend with its services on a real PostgreSQL server of its own.</summary>
public sealed class PostgresServicesFixture : ServicesFixture
{
    /// <summary>
    /// Stays null when PostgreSQL is not installed, so Connection and DisposeAsync allow for that.
    /// </summary>
    private PostgresServer? server;

    public string? Connection => server?.Connection;

    protected override async Task<string?> PrepareStoreAsync(BackendOptions options)
    {
        if (!PostgresServer.IsInstalled)
            return PostgresServer.Missing;
        server = await PostgresServer.StartAsync();
        options.ServicesDatabase = "postgres";
        options.PostgresConnection = server.Connection;
        return null;
    }

    public override async Task<string> StoredDataAsync()
    {
        await using var source = NpgsqlDataSource.Create(server!.Connection);
        var text = new System.Text.StringBuilder();
        foreach (string table in new[] { "tokens", "accounts", "nodes", "app_requests", "analytics_events" })
        {
            // Casting the row itself to text puts all its columns into one string. Only the tables
            // listed above are searched, so a new one has to be added there.
            await using var command = source.CreateCommand($"SELECT t::text FROM {table} t");
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                text.AppendLine(reader.GetString(0));
        }
        return text.ToString();
    }

    public override async Task DisposeAsync()
    {
        // The base goes first, so that it can shut down while the server still answers.
        await base.DisposeAsync();
        if (server is not null)
            await server.DisposeAsync();
    }
}
