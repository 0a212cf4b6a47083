using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Cloud.Data;

/// <summary>
/// The service's database: SQLite in a file of the data folder, or PostgreSQL when a connection string names one.
/// The stores speak plain SQL to either; only the row lock of a read-then-write differs.
/// </summary>
public sealed class CloudDatabase : IDisposable
{
    private readonly NpgsqlDataSource? postgres;
    private readonly string? sqlite;

    private CloudDatabase(NpgsqlDataSource? postgres, string? sqlite)
    {
        this.postgres = postgres;
        this.sqlite = sqlite;
    }

    public bool IsPostgres => postgres is not null;

    /// <summary>What the logs may say about the database: its kind and file or host, never a password.</summary>
    public string Description { get; private init; } = "";

    /// <summary>A SQLite database in <paramref name="file"/>.</summary>
    public static CloudDatabase OpenSqlite(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var builder = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 };
        var database = new CloudDatabase(null, builder.ToString()) { Description = $"SQLite {Path.GetFullPath(file)}" };
        using var connection = database.Open();
        using var wal = connection.CreateCommand();
        // Readers do not wait for a writer, and one writer at a time keeps the count checks exact.
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        wal.ExecuteNonQuery();
        return database;
    }

    /// <summary>A PostgreSQL database named by <paramref name="connectionString"/>.</summary>
    public static CloudDatabase OpenPostgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        return new CloudDatabase(NpgsqlDataSource.Create(builder.ConnectionString), null)
        {
            Description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}",
        };
    }

    /// <summary>The suffix that locks the selected rows until the transaction ends (SQLite's write transaction already holds the lock).</summary>
    public string ForUpdate => IsPostgres ? " FOR UPDATE" : "";

    public DbConnection Open()
    {
        if (postgres is not null) return postgres.OpenConnection();
        var connection = new SqliteConnection(sqlite);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// A transaction for a read followed by writes that depend on it: SQLite takes its write lock at the start
    /// (BEGIN IMMEDIATE), PostgreSQL locks the rows read with <see cref="ForUpdate"/>.
    /// </summary>
    public DbTransaction BeginWrite(DbConnection connection) =>
        connection is SqliteConnection lite ? lite.BeginTransaction(deferred: false) : connection.BeginTransaction();

    public void Dispose() => postgres?.Dispose();
}

/// <summary>Short forms for parameterised commands.</summary>
public static class DbCommands
{
    public static DbCommand Command(this DbConnection connection, string sql, DbTransaction? transaction = null, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static int Execute(this DbConnection connection, string sql, DbTransaction? transaction = null, params (string, object?)[] parameters)
    {
        using var command = connection.Command(sql, transaction, parameters);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(this DbConnection connection, string sql, DbTransaction? transaction = null, params (string, object?)[] parameters)
    {
        using var command = connection.Command(sql, transaction, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
