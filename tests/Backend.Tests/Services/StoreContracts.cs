/*
 * Binds the abstract endpoint tests for database, social and analytics to a store each, once for
 * SQLite and once for PostgreSQL. The classes have no body because they inherit their tests. Each
 * names its fixture twice: as the base's type argument, and as IClassFixture, which makes xUnit
 * create it once per class.
 */
using backend.tests.support;

namespace backend.tests.services;

public sealed class SqliteDatabaseEndpointTests(ServicesFixture services)
    : DatabaseEndpointTests<ServicesFixture>(services), IClassFixture<ServicesFixture>;

/// <summary>
/// Each PostgreSQL class gets a fixture, and so a server, of its own.
/// </summary>
public sealed class PostgresDatabaseEndpointTests(PostgresServicesFixture services)
    : DatabaseEndpointTests<PostgresServicesFixture>(services), IClassFixture<PostgresServicesFixture>;

public sealed class SqliteSocialEndpointTests(ServicesFixture services)
    : SocialEndpointTests<ServicesFixture>(services), IClassFixture<ServicesFixture>;

public sealed class PostgresSocialEndpointTests(PostgresServicesFixture services)
    : SocialEndpointTests<PostgresServicesFixture>(services), IClassFixture<PostgresServicesFixture>;

public sealed class SqliteAnalyticsEndpointTests(ServicesFixture services)
    : AnalyticsEndpointTests<ServicesFixture>(services), IClassFixture<ServicesFixture>;

public sealed class PostgresAnalyticsEndpointTests(PostgresServicesFixture services)
    : AnalyticsEndpointTests<PostgresServicesFixture>(services), IClassFixture<PostgresServicesFixture>;
