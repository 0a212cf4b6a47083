using Cloud.Data;
using Npgsql;

namespace Cloud.Tests.Support;

/// <summary>
/// The databases store tests run on: SQLite always, PostgreSQL when CLOUD_TEST_POSTGRES names one. Under CI (env CI
/// set) a missing connection string fails the PostgreSQL cases instead of leaving them out.
/// </summary>
public static class Backends
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable("CLOUD_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    private static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string> { Sqlite };
            if (PostgresConnection is not null || UnderCi) data.Add(Postgres);
            return data;
        }
    }

    /// <summary>A fresh, empty database of <paramref name="backend"/>'s kind, migrated unless told otherwise.</summary>
    public static TestDatabase Open(string backend, bool migrate = true)
    {
        var db = backend == Postgres ? OpenPostgres() : OpenSqlite();
        if (migrate) Schema.Migrate(db.Database);
        return db;
    }

    /// <summary>
    /// For a whole service on <paramref name="backend"/>: null for SQLite (the service's own file), or a PostgreSQL
    /// connection string to a fresh schema of its own, dropped when the returned handle is disposed.
    /// </summary>
    public static (string? Postgres, IDisposable CleanUp) ForService(string backend)
    {
        if (backend != Postgres) return (null, new TestDatabase(null!, () => { }));
        string connection = PostgresConnection
            ?? throw new InvalidOperationException("CI runs the PostgreSQL service tests: set CLOUD_TEST_POSTGRES to a connection string (.ci/run does)");
        string schema = "s_" + Guid.NewGuid().ToString("N");
        using (var admin = new NpgsqlConnection(connection))
        {
            admin.Open();
            using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            create.ExecuteNonQuery();
        }
        var builder = new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema };
        return (builder.ConnectionString, new TestDatabase(null!, () =>
        {
            NpgsqlConnection.ClearAllPools();
            using var admin = new NpgsqlConnection(connection);
            admin.Open();
            using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            drop.ExecuteNonQuery();
        }));
    }

    private static TestDatabase OpenSqlite()
    {
        string dir = Directory.CreateTempSubdirectory("cloud-store-").FullName;
        var database = CloudDatabase.OpenSqlite(Path.Combine(dir, "cloud.db"));
        return new TestDatabase(database, () =>
        {
            database.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A writer on another thread (a server's end being recorded) can still be closing its journal.
            for (int attempt = 0; ; attempt++)
            {
                try
                {
                    Directory.Delete(dir, recursive: true);
                    return;
                }
                catch (IOException) when (attempt < 20)
                {
                    Thread.Sleep(100);
                }
            }
        });
    }

    private static TestDatabase OpenPostgres()
    {
        string connection = PostgresConnection
            ?? throw new InvalidOperationException("CI runs the PostgreSQL store tests: set CLOUD_TEST_POSTGRES to a connection string (.ci/run does)");
        // Each test gets a schema of its own, so tests never see each other's rows.
        string schema = "t_" + Guid.NewGuid().ToString("N");
        using (var admin = new NpgsqlConnection(connection))
        {
            admin.Open();
            using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            create.ExecuteNonQuery();
        }
        var builder = new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema };
        var database = CloudDatabase.OpenPostgres(builder.ConnectionString);
        return new TestDatabase(database, () =>
        {
            database.Dispose();
            using var admin = new NpgsqlConnection(connection);
            admin.Open();
            using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            drop.ExecuteNonQuery();
        });
    }
}

public sealed class TestDatabase(CloudDatabase database, Action cleanUp) : IDisposable
{
    public CloudDatabase Database { get; } = database;

    public void Dispose() => cleanUp();
}
