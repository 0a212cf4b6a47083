/*
 * Brings a SQLite or PostgreSQL database up to the table layout the stores' SQL relies on;
 * CloudService.StartAsync runs Migrate right after opening the database, before any store is
 * built. A version of n means that the first n entries of Steps have been applied, so the version
 * is also the index of the next one. Migrate loops over one connection: each pass takes the write
 * lock, reads the version through CurrentVersion, then runs one step and records it, or returns
 * when the target is reached. Version reads the same number without locking.
 */
using System.Data.Common;

namespace Cloud.Data;

/// <summary>
/// The service's tables, created and brought up to date at start. Each step runs once, in order, in its own
/// transaction; the schema_version table records the last one applied.
/// </summary>
public static class Schema
{
    /// <summary>The steps, oldest first; a new step goes at the end and never changes an earlier one.</summary>
    internal static readonly string[][] Steps =
    [
        [
            "CREATE TABLE players (id TEXT PRIMARY KEY, session_hash TEXT NOT NULL UNIQUE, created BIGINT NOT NULL)",
            "CREATE TABLE tokens (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE, expires BIGINT NOT NULL)",
            "CREATE TABLE lobbies (id TEXT PRIMARY KEY, name TEXT NOT NULL, name_folded TEXT NOT NULL, max_players INTEGER NOT NULL, is_private INTEGER NOT NULL, host_id TEXT NOT NULL, created BIGINT NOT NULL, last_updated BIGINT NOT NULL, last_heartbeat BIGINT NOT NULL)",
            "CREATE TABLE lobby_players (lobby_id TEXT NOT NULL REFERENCES lobbies(id) ON DELETE CASCADE, player_id TEXT NOT NULL, joined BIGINT NOT NULL, PRIMARY KEY (lobby_id, player_id))",
            "CREATE TABLE lobby_data (lobby_id TEXT NOT NULL REFERENCES lobbies(id) ON DELETE CASCADE, data_key TEXT NOT NULL, data_value TEXT NOT NULL, visibility TEXT NOT NULL, PRIMARY KEY (lobby_id, data_key))",
            "CREATE TABLE relay_allocations (id TEXT PRIMARY KEY, owner_id TEXT NOT NULL, max_connections INTEGER NOT NULL, created BIGINT NOT NULL, join_code TEXT UNIQUE)",
        ],
        [
            "CREATE INDEX lobbies_listing ON lobbies (is_private, last_heartbeat, created)",
            "CREATE INDEX tokens_expiry ON tokens (expires)",
        ],
        [
            "CREATE TABLE join_attempts (player_id TEXT NOT NULL, attempted BIGINT NOT NULL)",
            "CREATE INDEX join_attempts_by_player ON join_attempts (player_id, attempted)",
        ],
        [
            "CREATE TABLE deployments (id TEXT PRIMARY KEY, kind TEXT NOT NULL, pid INTEGER NOT NULL, port INTEGER NOT NULL, started BIGINT NOT NULL)",
        ],
        [
            "CREATE TABLE backend_settings (id INTEGER PRIMARY KEY, maintenance INTEGER NOT NULL, maintenance_message TEXT NOT NULL, latest_version TEXT NOT NULL, patch_note TEXT NOT NULL, marvaxs_cost_per_room TEXT NOT NULL, price_type_room TEXT NOT NULL)",
            "INSERT INTO backend_settings (id, maintenance, maintenance_message, latest_version, patch_note, marvaxs_cost_per_room, price_type_room) VALUES (1, 0, 'O Servidor está em manutenção. por favor, volte mais tarde.', '1.0.0', '', '0', 'free')",
            "CREATE TABLE backend_versions (app_version TEXT PRIMARY KEY, accepted INTEGER NOT NULL, server_for_client TEXT NOT NULL)",
            "INSERT INTO backend_versions (app_version, accepted, server_for_client) VALUES ('1.0.0', 1, '1.0.0')",
            "CREATE TABLE backend_rooms (id TEXT PRIMARY KEY, request_id TEXT NOT NULL UNIQUE, deployment_id TEXT, name TEXT NOT NULL, status TEXT NOT NULL, address TEXT NOT NULL, port INTEGER NOT NULL, metadata TEXT NOT NULL, version TEXT NOT NULL, tags TEXT NOT NULL, fqdn TEXT NOT NULL, max_players INTEGER NOT NULL, password_hash TEXT NOT NULL, delete_token_hash TEXT NOT NULL, created BIGINT NOT NULL, last_seen BIGINT NOT NULL)",
            "CREATE INDEX backend_rooms_by_status ON backend_rooms (status, created)",
        ],
    ];

    /// <summary>
    /// Follows from the list: with five steps it is 5, and appending a sixth makes it 6.
    /// </summary>
    public static int LatestVersion => Steps.Length;

    /// <summary>Creates the tables or applies the steps this database has not had; returns the version it is at.</summary>
    public static int Migrate(CloudDatabase database, int upTo = int.MaxValue)
    {
        using var connection = database.Open();
        // Has to exist before the loop, since CurrentVersion locks and reads this table. A fresh
        // one is empty, which counts as version 0.
        connection.Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        // The cap keeps the index inside Steps: the default gives every step, 2 stops after the
        // indexes, and 0 or less applies none.
        int target = Math.Min(upTo, Steps.Length);
        while (true)
        {
            // The version is read again in each pass, under the lock, because another service may
            // have applied a step since the last commit.
            using var transaction = database.BeginWrite(connection);
            int version = CurrentVersion(connection, transaction, database);
            // A database already beyond the target is left as it is, and its higher version is
            // returned.
            if (version >= target)
            {
                transaction.Commit();
                return version;
            }
            // At version 2 this runs Steps[2], the join_attempts table, and 3 is recorded. If a
            // statement throws, disposing the uncommitted transaction rolls back the whole step,
            // so the next start tries it again.
            foreach (var sql in Steps[version]) connection.Execute(sql, transaction);
            // Deleting and inserting keeps a single row and also works on the empty table, where
            // an UPDATE would change nothing.
            connection.Execute("DELETE FROM schema_version", transaction);
            connection.Execute("INSERT INTO schema_version (version) VALUES (@v)", transaction, ("@v", version + 1));
            transaction.Commit();
        }
    }

    /// <summary>The version recorded in the database (0 before the first step).</summary>
    public static int Version(CloudDatabase database)
    {
        // Needs the schema_version table, so Migrate must have run on this database before;
        // otherwise the query throws.
        using var connection = database.Open();
        return Convert.ToInt32(connection.Scalar("SELECT COALESCE(MAX(version), 0) FROM schema_version"));
    }

    /// <summary>
    /// Call it inside the transaction that applies the step, as the lock lasts only until that
    /// ends.
    /// </summary>
    private static int CurrentVersion(DbConnection connection, DbTransaction transaction, CloudDatabase database)
    {
        // Two services starting on one PostgreSQL database take turns on this lock.
        if (database.IsPostgres) connection.Execute("LOCK TABLE schema_version IN EXCLUSIVE MODE", transaction);
        // MAX over no rows is NULL, which COALESCE turns into 0. Convert accepts whichever integer
        // type the provider returns.
        return Convert.ToInt32(connection.Scalar("SELECT COALESCE(MAX(version), 0) FROM schema_version", transaction));
    }
}
