using System.Data.Common;
using System.Text.Json;
using Cloud.Auth;
using Cloud.Data;

namespace Cloud.Backend;

/// <summary>
/// The dedicated rooms: made "DEPLOYING" by a deploy, "READY" when their server registers, kept alive by its
/// updates, taken off the list by its removal. <see cref="Sweep"/> applies the time rules: no registration within
/// <see cref="RegistrationTimeout"/> fails a room, silence for <see cref="SilenceLimit"/> or a dead process ends it.
/// A deleted deployment's server gets <see cref="QuitGrace"/> to quit by itself. The sweep returns the deployments
/// whose processes must be stopped.
/// </summary>
public sealed class BackendRoomStore(CloudDatabase database, TimeProvider clock)
{
    public static readonly TimeSpan RegistrationTimeout = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan SilenceLimit = TimeSpan.FromSeconds(30);

    /// <summary>A failed room stays readable this long, so the player polling it learns it failed.</summary>
    public static readonly TimeSpan FailedKept = TimeSpan.FromMinutes(10);

    /// <summary>How long a server whose deployment was deleted may take to quit before its process is stopped.</summary>
    public static readonly TimeSpan QuitGrace = TimeSpan.FromSeconds(10);

    private const string Columns = "id, request_id, deployment_id, name, status, address, port, metadata, version, tags, fqdn, max_players, created, last_seen";

    /// <summary>Keeps a new room as "DEPLOYING"; its deployment is attached once the server has started.</summary>
    public BackendRoom Create(NewBackendRoom room)
    {
        long now = Now;
        string id = "srv_" + AuthStore.RandomText(12), requestId = "req_" + AuthStore.RandomText(12);
        using var connection = database.Open();
        connection.Execute(
            "INSERT INTO backend_rooms (id, request_id, deployment_id, name, status, address, port, metadata, version, tags, fqdn, max_players, password_hash, delete_token_hash, created, last_seen) " +
            "VALUES (@id, @req, NULL, @name, @status, '', 0, '', @version, @tags, @fqdn, @max, @pw, @del, @now, @now)", null,
            ("@id", id), ("@req", requestId), ("@name", room.Name), ("@status", BackendRoomStatus.Deploying), ("@version", room.Version),
            ("@tags", JsonSerializer.Serialize(room.Tags)), ("@fqdn", room.Fqdn), ("@max", room.MaxPlayers), ("@pw", room.PasswordHash),
            ("@del", room.DeleteTokenHash), ("@now", now));
        return Get(id)!;
    }

    /// <summary>The room's server has started as <paramref name="deploymentId"/>.</summary>
    public void AttachDeployment(string id, string deploymentId)
    {
        using var connection = database.Open();
        connection.Execute("UPDATE backend_rooms SET deployment_id = @d WHERE id = @id", null, ("@d", deploymentId), ("@id", id));
    }

    /// <summary>Forgets a room whose server never started.</summary>
    public void Discard(string id)
    {
        using var connection = database.Open();
        connection.Execute("DELETE FROM backend_rooms WHERE id = @id", null, ("@id", id));
    }

    public BackendRoom? Get(string id)
    {
        using var connection = database.Open();
        return Load(connection, null, "id = @id", ("@id", id)).FirstOrDefault();
    }

    /// <summary>The rooms players can join: registered and not removed, oldest first.</summary>
    public IReadOnlyList<BackendRoom> Listed()
    {
        using var connection = database.Open();
        return Load(connection, null, "status = @s ORDER BY created, id", ("@s", BackendRoomStatus.Ready));
    }

    /// <summary>The registration of a deployed server: the room becomes "READY" with the server's address and metadata.</summary>
    public BackendRoom Register(string id, string name, string address, int port, string metadata, string version, IReadOnlyList<string> tags)
    {
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        var room = Locked(connection, transaction, id);
        if (room.Status is not (BackendRoomStatus.Deploying or BackendRoomStatus.Ready))
            throw Conflict($"The room {id} is {room.Status} and cannot register");
        connection.Execute(
            "UPDATE backend_rooms SET status = @s, name = @name, address = @a, port = @p, metadata = @m, version = @v, tags = @t, last_seen = @now WHERE id = @id",
            transaction, ("@s", BackendRoomStatus.Ready), ("@name", name), ("@a", address), ("@p", port), ("@m", metadata), ("@v", version),
            ("@t", JsonSerializer.Serialize(tags)), ("@now", Now), ("@id", id));
        var registered = Load(connection, transaction, "id = @id", ("@id", id)).Single();
        transaction.Commit();
        return registered;
    }

    /// <summary>A registered server's heartbeat: its new metadata, and the room is alive for another <see cref="SilenceLimit"/>. A deleted deployment's last reports change nothing.</summary>
    public void Update(string id, string metadata)
    {
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        var room = Locked(connection, transaction, id);
        if (room.Status is not (BackendRoomStatus.Ready or BackendRoomStatus.Removed or BackendRoomStatus.Deleted))
            throw Conflict($"The room {id} is {room.Status}: only a registered server sends updates");
        // A server whose deployment was deleted may report once more on its way out; its grace is not extended.
        if (room.Status == BackendRoomStatus.Deleted) return;
        connection.Execute("UPDATE backend_rooms SET metadata = @m, last_seen = @now WHERE id = @id", transaction,
            ("@m", metadata), ("@now", Now), ("@id", id));
        transaction.Commit();
    }

    /// <summary>Takes the room off the list; removing it again changes nothing.</summary>
    public void Remove(string id)
    {
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        var room = Locked(connection, transaction, id);
        if (room.Status is BackendRoomStatus.Deploying or BackendRoomStatus.Failed)
            throw Conflict($"The room {id} is {room.Status} and is not listed");
        connection.Execute("UPDATE backend_rooms SET status = @s WHERE id = @id", transaction, ("@s", BackendRoomStatus.Removed), ("@id", id));
        transaction.Commit();
    }

    /// <summary>
    /// The deletion of a deployment by the holder of its delete token: the room leaves the list at once and its
    /// server, which asked for it before quitting, is stopped if it is still running after <see cref="QuitGrace"/>.
    /// A wrong or missing token is refused.
    /// </summary>
    public void DeleteDeployment(string requestId, string? token)
    {
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        string? id = null, tokenHash = null, status = null;
        using (var command = connection.Command($"SELECT id, delete_token_hash, status FROM backend_rooms WHERE request_id = @r{database.ForUpdate}",
                   transaction, ("@r", requestId)))
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read())
            {
                id = reader.GetString(0);
                tokenHash = reader.GetString(1);
                status = reader.GetString(2);
            }
        }
        if (id is null) throw ServiceException.NotFound($"The deployment {requestId} does not exist");
        if (!BackendSecrets.TokenMatches(token, tokenHash!)) throw ServiceException.Unauthorized("The deployment's delete token is missing or wrong");
        if (status != BackendRoomStatus.Deleted)
            connection.Execute("UPDATE backend_rooms SET status = @s, last_seen = @now WHERE id = @id", transaction,
                ("@s", BackendRoomStatus.Deleted), ("@now", Now), ("@id", id));
        transaction.Commit();
    }

    /// <summary>
    /// The server of <paramref name="deploymentId"/> ended by itself: a room still deploying failed, any other is
    /// forgotten.
    /// </summary>
    public void ProcessEnded(string deploymentId)
    {
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        connection.Execute("UPDATE backend_rooms SET status = @failed WHERE deployment_id = @d AND status = @deploying", transaction,
            ("@failed", BackendRoomStatus.Failed), ("@d", deploymentId), ("@deploying", BackendRoomStatus.Deploying));
        connection.Execute("DELETE FROM backend_rooms WHERE deployment_id = @d AND status <> @failed", transaction,
            ("@d", deploymentId), ("@failed", BackendRoomStatus.Failed));
        transaction.Commit();
    }

    /// <summary>Applies the time and process rules; returns the deployments to stop.</summary>
    public IReadOnlyList<string> Sweep(Func<string, bool> isRunning)
    {
        var now = clock.GetUtcNow();
        var stop = new List<string>();
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        foreach (var room in Load(connection, transaction, "1 = 1" + database.ForUpdate))
        {
            // A room whose server is not attached yet is in the middle of its deploy: only its time can fail it.
            bool dead = room.DeploymentId is { } deployment && !isRunning(deployment);
            bool end = room.Status switch
            {
                BackendRoomStatus.Deploying => now - room.Created >= RegistrationTimeout || dead,
                BackendRoomStatus.Ready or BackendRoomStatus.Removed => now - room.LastSeen >= SilenceLimit || dead,
                BackendRoomStatus.Deleted => now - room.LastSeen >= QuitGrace || dead,
                _ => false,
            };
            if (end && room.Status == BackendRoomStatus.Deploying)
                connection.Execute("UPDATE backend_rooms SET status = @s WHERE id = @id", transaction, ("@s", BackendRoomStatus.Failed), ("@id", room.Id));
            else if (end || (room.Status == BackendRoomStatus.Failed && now - room.Created >= FailedKept))
                connection.Execute("DELETE FROM backend_rooms WHERE id = @id", transaction, ("@id", room.Id));
            if (end && !dead && room.DeploymentId is not null) stop.Add(room.DeploymentId);
        }
        transaction.Commit();
        return stop;
    }

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static ServiceException Conflict(string detail) => new(StatusCodes.Status409Conflict, "Conflict", detail);

    private BackendRoom Locked(DbConnection connection, DbTransaction transaction, string id) =>
        Load(connection, transaction, "id = @id" + database.ForUpdate, ("@id", id)).FirstOrDefault()
        ?? throw ServiceException.NotFound($"The room {id} does not exist");

    private static List<BackendRoom> Load(DbConnection connection, DbTransaction? transaction, string where, params (string, object?)[] parameters)
    {
        var rooms = new List<BackendRoom>();
        using var command = connection.Command($"SELECT {Columns} FROM backend_rooms WHERE {where}", transaction, parameters);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rooms.Add(new BackendRoom(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetString(3),
                reader.GetString(4), reader.GetString(5), Convert.ToInt32(reader.GetValue(6)), reader.GetString(7), reader.GetString(8),
                JsonSerializer.Deserialize<List<string>>(reader.GetString(9)) ?? [], reader.GetString(10), Convert.ToInt32(reader.GetValue(11)),
                DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(12))),
                DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(13)))));
        }
        return rooms;
    }
}
