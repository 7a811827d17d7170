/*
 * Tests how PostgresDatabase opens: its constructor connects and brings the schema up to date,
 * also when several start at once, and a failed connection must not reveal the password.
 */
using backend.storage;
using backend.tests.support;

namespace backend.tests.services;

public sealed class PostgresSchemaTests
{
    [SkippableFact]
    public async Task Silos_opening_a_new_database_together_migrate_it_once()
    {
        // Without a local PostgreSQL the test is reported as skipped, not failed.
        Skip.IfNot(PostgresServer.IsInstalled, PostgresServer.Missing);
        await using var server = await PostgresServer.StartAsync();

        // The constructor blocks, so Task.Run is needed to make the four openings overlap and
        // compete for the same migrations.
        PostgresDatabase[] opened = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => new PostgresDatabase(server.Connection))));
        try
        {
            Assert.All(opened, db => Assert.Equal(PostgresDatabase.Migrations.Length, db.SchemaVersion));
            using var reopened = new PostgresDatabase(server.Connection);
            Assert.Equal(PostgresDatabase.Migrations.Length, reopened.SchemaVersion);
        }
        finally
        {
            foreach (PostgresDatabase db in opened)
                db.Dispose();
        }
    }

    [Fact]
    public void An_unreachable_server_is_named_without_its_password()
    {
        // The port is a free one, so the connection fails, and the short timeout bounds the wait.
        var e = Assert.Throws<IOException>(() => new PostgresDatabase($"Host=127.0.0.1;Port={ExternalServer.FreePort()};Username=bingo;Password=hunter22;Timeout=2"));
        Assert.Contains("127.0.0.1", e.Message);
        Assert.DoesNotContain("hunter22", e.Message);
    }
}
