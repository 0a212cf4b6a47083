using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Cloud.Data;

namespace Cloud.RoomService;

/// <summary>
/// The room service's rooms. A room is recorded (its name taken) before its server is deployed, and leaves the
/// store when it is reaped or stopped: silent for <see cref="SilenceLimit"/> once running, not reporting within
/// <see cref="StartAllowance"/> of its creation, its process gone, or empty for <see cref="EmptyLimit"/>.
/// </summary>
public sealed class RoomStore(CloudDatabase database, TimeProvider clock)
{
    public static readonly TimeSpan SilenceLimit = TimeSpan.FromSeconds(20);
    public static readonly TimeSpan StartAllowance = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan EmptyLimit = TimeSpan.FromSeconds(90);

    private const string Columns =
        "id, name, game_name, game_version, max_players, is_public, host, port, listener_host, listener_port, listener_key, deployment_id, status, current_players, created";

    /// <summary>Records a room in the STARTING state; a live room of the same name (any case) refuses it with 409.</summary>
    public void Reserve(NewRoom room)
    {
        long now = Now;
        var (salt, hash) = room.Password.Length == 0 ? ("", "") : RoomPassword.Protect(room.Password);
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        string folded = Fold(room.RoomName);
        if (connection.Scalar("SELECT 1 FROM rooms WHERE name_folded = @n", transaction, ("@n", folded)) is not null)
            throw new RoomRefusal(StatusCodes.Status409Conflict, RoomTexts.NameTaken);
        try
        {
            connection.Execute(
                "INSERT INTO rooms (id, name, name_folded, game_name, game_version, max_players, is_public, password_salt, password_hash, " +
                "host, port, listener_host, listener_port, listener_key, token_hash, deployment_id, status, current_players, created, last_heartbeat, empty_since) " +
                "VALUES (@id, @name, @folded, @game, @version, @max, @public, @salt, @hash, '', 0, @lhost, @lport, @lkey, @token, '', @status, 0, @now, NULL, NULL)",
                transaction,
                ("@id", room.Id), ("@name", room.RoomName), ("@folded", folded), ("@game", room.GameName), ("@version", room.GameVersion),
                ("@max", room.MaxPlayers), ("@public", room.Password.Length == 0 ? 1 : 0), ("@salt", salt), ("@hash", hash),
                ("@lhost", room.ListenerHost), ("@lport", room.ListenerPort), ("@lkey", room.ListenerKey), ("@token", TokenHash(room.RoomToken)),
                ("@status", RoomStatus.Starting), ("@now", now));
            transaction.Commit();
        }
        catch (DbException)
        {
            // Another service on the same PostgreSQL database took the name between the check and the insert.
            throw new RoomRefusal(StatusCodes.Status409Conflict, RoomTexts.NameTaken);
        }
    }

    /// <summary>Fills in where the room's server runs, once it is deployed.</summary>
    public void Deployed(string id, string deploymentId, string host, int port)
    {
        using var connection = database.Open();
        connection.Execute("UPDATE rooms SET deployment_id = @d, host = @h, port = @p WHERE id = @id", null,
            ("@d", deploymentId), ("@h", host), ("@p", port), ("@id", id));
    }

    public RoomRecord? Find(string id)
    {
        using var connection = database.Open();
        return Load(connection, null, id);
    }

    /// <summary>
    /// Admits a player to a room: same game version, the right password (any for a room without one) and a free
    /// place by the room's last reported count.
    /// </summary>
    public RoomRecord Join(string id, string password, string gameVersion)
    {
        using var connection = database.Open();
        string salt, hash;
        RoomRecord room;
        using (var command = connection.Command("SELECT password_salt, password_hash FROM rooms WHERE id = @id", null, ("@id", id)))
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read()) throw RoomRefusal.NotFound();
            salt = reader.GetString(0);
            hash = reader.GetString(1);
        }
        room = Load(connection, null, id) ?? throw RoomRefusal.NotFound();
        if (room.GameVersion != gameVersion) throw RoomRefusal.BadRequest(RoomTexts.VersionDiffers);
        if (hash.Length > 0 && !RoomPassword.Matches(password, salt, hash)) throw new RoomRefusal(StatusCodes.Status403Forbidden, RoomTexts.WrongPassword);
        if (room.CurrentPlayers >= room.MaxPlayers) throw new RoomRefusal(StatusCodes.Status409Conflict, RoomTexts.RoomFull);
        return room;
    }

    /// <summary>The live rooms of <paramref name="gameName"/>, oldest first.</summary>
    public IReadOnlyList<RoomRecord> List(string gameName)
    {
        using var connection = database.Open();
        var ids = new List<string>();
        using (var command = connection.Command("SELECT id FROM rooms WHERE game_name = @g ORDER BY created, id", null, ("@g", gameName)))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) ids.Add(reader.GetString(0));
        return ids.Select(id => Load(connection, null, id)).OfType<RoomRecord>().ToList();
    }

    /// <summary>
    /// A heartbeat of the room's server, carrying its room token: the room counts as running, with that many
    /// players. An unknown room is 404, a missing or wrong token 401, a negative count 400.
    /// </summary>
    public void Heartbeat(string id, string? roomToken, int currentPlayers)
    {
        if (string.IsNullOrEmpty(roomToken)) throw new RoomRefusal(StatusCodes.Status401Unauthorized, RoomTexts.BadRoomToken);
        long now = Now;
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        string? stored;
        long? emptySince;
        using (var command = connection.Command($"SELECT token_hash, empty_since FROM rooms WHERE id = @id{database.ForUpdate}", transaction, ("@id", id)))
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read()) throw RoomRefusal.NotFound();
            stored = reader.GetString(0);
            emptySince = reader.IsDBNull(1) ? null : Convert.ToInt64(reader.GetValue(1));
        }
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(TokenHash(roomToken))))
            throw new RoomRefusal(StatusCodes.Status401Unauthorized, RoomTexts.BadRoomToken);
        if (currentPlayers < 0) throw RoomRefusal.BadRequest(RoomTexts.BadPlayerCount);
        long? empty = currentPlayers == 0 ? emptySince ?? now : null;
        connection.Execute("UPDATE rooms SET status = @s, current_players = @c, last_heartbeat = @now, empty_since = @e WHERE id = @id", transaction,
            ("@s", RoomStatus.Running), ("@c", currentPlayers), ("@now", now), ("@e", empty), ("@id", id));
        transaction.Commit();
    }

    /// <summary>Removes the room; returns its record, or null when there was none.</summary>
    public RoomRecord? Remove(string id)
    {
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        var room = Load(connection, transaction, id);
        if (room is not null) connection.Execute("DELETE FROM rooms WHERE id = @id", transaction, ("@id", id));
        transaction.Commit();
        return room;
    }

    /// <summary>Removes the room of a deployment (its process ended); returns its record, or null.</summary>
    public RoomRecord? RemoveDeployment(string deploymentId)
    {
        using var connection = database.Open();
        var id = connection.Scalar("SELECT id FROM rooms WHERE deployment_id = @d", null, ("@d", deploymentId)) as string;
        return id is null ? null : Remove(id);
    }

    /// <summary>
    /// Removes every room that is silent, never reported, whose process is gone (<paramref name="isRunning"/> false
    /// for its deployment) or that stayed empty too long; returns them with the reason, for their servers to be stopped.
    /// </summary>
    public IReadOnlyList<(RoomRecord Room, string Reason)> Sweep(DateTimeOffset now, Func<string, bool> isRunning)
    {
        long at = now.ToUnixTimeMilliseconds();
        var reaped = new List<(RoomRecord, string)>();
        using var connection = database.Open();
        var rows = new List<(string Id, string Status, string Deployment, long Created, long? Heartbeat, long? EmptySince)>();
        using (var command = connection.Command("SELECT id, status, deployment_id, created, last_heartbeat, empty_since FROM rooms"))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
                rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2), Convert.ToInt64(reader.GetValue(3)),
                    reader.IsDBNull(4) ? null : Convert.ToInt64(reader.GetValue(4)), reader.IsDBNull(5) ? null : Convert.ToInt64(reader.GetValue(5))));
        foreach (var row in rows)
        {
            string? reason =
                row.Status == RoomStatus.Starting && at - row.Created >= Ms(StartAllowance) ? "its server never reported" :
                row.Heartbeat is { } beat && at - beat >= Ms(SilenceLimit) ? "its server went silent" :
                row.EmptySince is { } empty && at - empty >= Ms(EmptyLimit) ? "it stayed empty" :
                row.Deployment.Length > 0 && !isRunning(row.Deployment) ? "its server process ended" :
                null;
            if (reason is not null && Remove(row.Id) is { } room) reaped.Add((room, reason));
        }
        return reaped;
    }

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static long Ms(TimeSpan span) => (long)span.TotalMilliseconds;

    private static string Fold(string name) => name.Trim().ToLowerInvariant();

    private static string TokenHash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static RoomRecord? Load(DbConnection connection, DbTransaction? transaction, string id)
    {
        using var command = connection.Command($"SELECT {Columns} FROM rooms WHERE id = @id", transaction, ("@id", id));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new RoomRecord(
            reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), Convert.ToInt32(reader.GetValue(4)),
            Convert.ToInt32(reader.GetValue(5)) != 0, reader.GetString(6), Convert.ToInt32(reader.GetValue(7)), reader.GetString(8),
            Convert.ToInt32(reader.GetValue(9)), reader.GetString(10), reader.GetString(11), reader.GetString(12), Convert.ToInt32(reader.GetValue(13)),
            DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(14))));
    }
}
