/*
 * Keeps lobbies in three tables: the lobby itself, its players and its data entries. Nothing is
 * held in memory between calls; each method opens its own connection, and those that write do so
 * in one transaction that takes effect only at Commit, so a refusal thrown midway changes nothing.
 * Expiry is a condition on reads: a lobby past its heartbeat life is treated as missing at once,
 * while its row stays until a later Create deletes it. Load builds the answer for Create, Get,
 * Join and Query, and decides which data entries the viewer gets.
 */
using System.Data.Common;
using System.Text;
using Cloud.Auth;
using Cloud.Data;

namespace Cloud.Lobbies;

/// <summary>
/// The lobbies: create, get, join, leave, heartbeat and query. A lobby whose host has not heartbeat for
/// <see cref="HeartbeatLife"/>, or whose host left, is gone. Joins count the players under a lock on the lobby's row,
/// so concurrent joins never overfill it.
/// </summary>
public sealed class LobbyStore(CloudDatabase database, TimeProvider clock)
{
    /// <summary>
    /// The limit itself counts as expired: with a heartbeat at 0 ms the lobby is still found at
    /// 29,999 ms and is gone at 30,000 ms.
    /// </summary>
    public static readonly TimeSpan HeartbeatLife = TimeSpan.FromSeconds(30);

    public const int MaxNameLength = 64;
    public const int MaxPlayersLimit = 100;
    public const int MaxDataEntries = 16;
    public const int MaxDataKeyLength = 32;
    public const int MaxDataValueLength = 512;
    public const int MaxQueryCount = 100;

    /// <summary>
    /// Load reads these columns by position, so a change in their order must be made there too.
    /// </summary>
    private const string Columns = "id, name, max_players, is_private, host_id, created, last_updated";

    /// <summary>
    /// Checks all input before it opens the database. The creator becomes both host and first
    /// player, so a lobby with maxPlayers 1 is full from the start.
    /// </summary>
    public Lobby Create(string hostId, string name, int maxPlayers, bool isPrivate, IReadOnlyDictionary<string, LobbyDataValue>? data)
    {
        if (name.Length is 0 or > MaxNameLength || string.IsNullOrWhiteSpace(name))
            throw ServiceException.BadRequest($"A lobby name has 1 to {MaxNameLength} characters");
        if (maxPlayers is < 1 or > MaxPlayersLimit) throw ServiceException.BadRequest($"maxPlayers is 1 to {MaxPlayersLimit}");
        data ??= new Dictionary<string, LobbyDataValue>();
        if (data.Count > MaxDataEntries) throw ServiceException.BadRequest($"A lobby holds at most {MaxDataEntries} data entries");
        foreach (var (key, value) in data)
        {
            if (key.Length is 0 or > MaxDataKeyLength) throw ServiceException.BadRequest($"A data key has 1 to {MaxDataKeyLength} characters");
            if (value is null || value.Value is null || value.Value.Length > MaxDataValueLength)
                throw ServiceException.BadRequest($"The data entry '{key}' needs a value of at most {MaxDataValueLength} characters");
            // A null visibility counts as public here and is stored as public below; the two
            // defaults must stay the same.
            if (!Visibility.IsKnown(value.Visibility ?? Visibility.Public))
                throw ServiceException.BadRequest($"The data entry '{key}' has an unknown visibility");
        }
        long now = Now;
        string id = AuthStore.RandomText(12);
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        // Clears out every expired lobby, whoever hosts it. The <= is the exact opposite of the >
        // used by the reads, so no lobby that a read would still find is deleted.
        connection.Execute("DELETE FROM lobbies WHERE last_heartbeat <= @cutoff", transaction, ("@cutoff", Cutoff(now)));
        // name_folded holds the lower-case name that Query searches. It must be folded the same
        // way as the search text, or matches are lost.
        connection.Execute(
            "INSERT INTO lobbies (id, name, name_folded, max_players, is_private, host_id, created, last_updated, last_heartbeat) " +
            "VALUES (@id, @name, @folded, @max, @private, @host, @now, @now, @now)", transaction,
            ("@id", id), ("@name", name), ("@folded", name.ToLowerInvariant()), ("@max", maxPlayers), ("@private", isPrivate ? 1 : 0),
            ("@host", hostId), ("@now", now));
        connection.Execute("INSERT INTO lobby_players (lobby_id, player_id, joined) VALUES (@id, @p, @now)", transaction,
            ("@id", id), ("@p", hostId), ("@now", now));
        foreach (var (key, value) in data)
            connection.Execute("INSERT INTO lobby_data (lobby_id, data_key, data_value, visibility) VALUES (@id, @k, @v, @vis)", transaction,
                ("@id", id), ("@k", key), ("@v", value.Value), ("@vis", value.Visibility ?? Visibility.Public));
        // Reads through the same transaction, which sees the uncommitted rows. The result can't be
        // null, as the heartbeat was just set to now. The viewer is the host, so private entries
        // are included.
        var lobby = Load(connection, transaction, id, hostId, now)!;
        transaction.Commit();
        return lobby;
    }

    /// <summary>The lobby as <paramref name="viewerId"/> may see it.</summary>
    public Lobby Get(string id, string viewerId)
    {
        using var connection = database.Open();
        return Load(connection, null, id, viewerId, Now) ?? throw Gone(id);
    }

    /// <summary>Adds <paramref name="playerId"/> to the lobby; a member joining again gets it unchanged.</summary>
    public Lobby Join(string id, string playerId)
    {
        long now = Now;
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        int maxPlayers;
        // The row lock must come before the count. With 3 of 4 places taken and two players
        // joining, the first makes it 4; the second waits for the lock, counts 4 and gets the 409.
        using (var command = connection.Command($"SELECT max_players FROM lobbies WHERE id = @id AND last_heartbeat > @cutoff{database.ForUpdate}",
                   transaction, ("@id", id), ("@cutoff", Cutoff(now))))
        {
            var found = command.ExecuteScalar();
            if (found is null or DBNull) throw Gone(id);
            maxPlayers = Convert.ToInt32(found);
        }
        // Membership is checked before capacity, so a member who joins a full lobby again gets it
        // back instead of a conflict.
        bool member = connection.Scalar("SELECT 1 FROM lobby_players WHERE lobby_id = @id AND player_id = @p", transaction,
            ("@id", id), ("@p", playerId)) is not null;
        if (!member)
        {
            int count = Convert.ToInt32(connection.Scalar("SELECT COUNT(*) FROM lobby_players WHERE lobby_id = @id", transaction, ("@id", id)));
            if (count >= maxPlayers) throw new ServiceException(StatusCodes.Status409Conflict, "LobbyFull", "The lobby is full");
            connection.Execute("INSERT INTO lobby_players (lobby_id, player_id, joined) VALUES (@id, @p, @now)", transaction,
                ("@id", id), ("@p", playerId), ("@now", now));
            connection.Execute("UPDATE lobbies SET last_updated = @now WHERE id = @id", transaction, ("@id", id), ("@now", now));
        }
        // The player's row is already inserted, so Load treats them as a member and includes
        // member-only entries.
        var lobby = Load(connection, transaction, id, playerId, now)!;
        transaction.Commit();
        return lobby;
    }

    /// <summary>Takes a player out of the lobby; only the player may remove themself. The host leaving ends the lobby.</summary>
    public void RemovePlayer(string id, string callerId, string playerId)
    {
        if (callerId != playerId) throw ServiceException.Forbidden("A player removes only themself");
        long now = Now;
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        var hostId = HostOf(connection, transaction, id, now) ?? throw Gone(id);
        // Three cases: the host leaving deletes the lobby, another member loses only their player
        // row, and a delete that touches 0 rows means the caller was not in the lobby.
        if (hostId == playerId)
            connection.Execute("DELETE FROM lobbies WHERE id = @id", transaction, ("@id", id));
        else if (connection.Execute("DELETE FROM lobby_players WHERE lobby_id = @id AND player_id = @p", transaction, ("@id", id), ("@p", playerId)) == 0)
            throw ServiceException.NotFound("The player is not in this lobby");
        else
            connection.Execute("UPDATE lobbies SET last_updated = @now WHERE id = @id", transaction, ("@id", id), ("@now", now));
        transaction.Commit();
    }

    /// <summary>Keeps the lobby alive; only its host may.</summary>
    public void Heartbeat(string id, string callerId)
    {
        long now = Now;
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        // HostOf skips expired lobbies, so a late heartbeat gets a not-found answer and can't
        // revive one.
        var hostId = HostOf(connection, transaction, id, now) ?? throw Gone(id);
        if (hostId != callerId) throw ServiceException.Forbidden("Only the lobby's host keeps it alive");
        // last_updated stays as it is, since a heartbeat changes nothing that players see.
        connection.Execute("UPDATE lobbies SET last_heartbeat = @now WHERE id = @id", transaction, ("@id", id), ("@now", now));
        transaction.Commit();
    }

    /// <summary>Live public lobbies whose names contain every one of <paramref name="nameContains"/> (any case), by creation time.</summary>
    public IReadOnlyList<Lobby> Query(string viewerId, int count, IReadOnlyList<string> nameContains, bool ascending)
    {
        if (count is < 1 or > MaxQueryCount) throw ServiceException.BadRequest($"count is 1 to {MaxQueryCount}");
        long now = Now;
        // Private lobbies are left out for every viewer, their own members and host included; Get
        // still returns them by id.
        var sql = new StringBuilder("SELECT id FROM lobbies WHERE is_private = 0 AND last_heartbeat > @cutoff");
        var parameters = new List<(string, object?)> { ("@cutoff", Cutoff(now)), ("@count", count) };
        for (int i = 0; i < nameContains.Count; i++)
        {
            sql.Append($" AND name_folded LIKE @name{i} ESCAPE '\\'");
            parameters.Add(($"@name{i}", "%" + EscapeLike(nameContains[i].ToLowerInvariant()) + "%"));
        }
        // The id settles the order of lobbies created in the same millisecond, so equal queries
        // list them alike.
        sql.Append(ascending ? " ORDER BY created ASC, id ASC" : " ORDER BY created DESC, id DESC").Append(" LIMIT @count");
        using var connection = database.Open();
        var ids = new List<string>();
        using (var command = connection.Command(sql.ToString(), null, parameters.ToArray()))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) ids.Add(reader.GetString(0));
        // Each lobby is loaded after the id query, outside any transaction. One that ended in
        // between loads as null and is dropped, so the result can be shorter than count although
        // more lobbies match.
        return ids.Select(id => Load(connection, null, id, viewerId, now)).OfType<Lobby>().ToList();
    }

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static long Cutoff(long now) => now - (long)HeartbeatLife.TotalMilliseconds;

    private static ServiceException Gone(string id) => ServiceException.NotFound($"The lobby {id} does not exist");

    /// <summary>
    /// The backslash must be doubled first, or the ones added for % and _ would be doubled too. For
    /// example, 50%_a becomes 50\%\_a and matches only that literal text.
    /// </summary>
    private static string EscapeLike(string text) => text.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_");

    /// <summary>
    /// Gives null for a missing or expired lobby. ForUpdate is there to hold the row until the
    /// caller's transaction ends, so the host check still stands when the caller writes.
    /// </summary>
    private string? HostOf(DbConnection connection, DbTransaction transaction, string id, long now) =>
        connection.Scalar($"SELECT host_id FROM lobbies WHERE id = @id AND last_heartbeat > @cutoff{database.ForUpdate}", transaction,
            ("@id", id), ("@cutoff", Cutoff(now))) as string;

    /// <summary>
    /// Gives null when the lobby is missing or expired at the given now. Callers pass the same now
    /// they used for their own checks, so a lobby can't expire halfway through one call.
    /// </summary>
    private static Lobby? Load(DbConnection connection, DbTransaction? transaction, string id, string viewerId, long now)
    {
        string name, hostId;
        int maxPlayers;
        bool isPrivate;
        long created, lastUpdated;
        using (var command = connection.Command($"SELECT {Columns} FROM lobbies WHERE id = @id AND last_heartbeat > @cutoff", transaction,
                   ("@id", id), ("@cutoff", Cutoff(now))))
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read()) return null;
            name = reader.GetString(1);
            maxPlayers = Convert.ToInt32(reader.GetValue(2));
            isPrivate = Convert.ToInt32(reader.GetValue(3)) != 0;
            hostId = reader.GetString(4);
            created = Convert.ToInt64(reader.GetValue(5));
            lastUpdated = Convert.ToInt64(reader.GetValue(6));
        }
        var players = new List<LobbyPlayer>();
        using (var command = connection.Command("SELECT player_id FROM lobby_players WHERE lobby_id = @id ORDER BY joined, player_id", transaction, ("@id", id)))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) players.Add(new LobbyPlayer(reader.GetString(0)));
        // The host comes first; the others in the order they joined.
        players = players.OrderByDescending(p => p.Id == hostId).ToList();
        // The host counts as a member even without looking at the player rows.
        bool isHost = viewerId == hostId;
        bool isMember = isHost || players.Any(p => p.Id == viewerId);
        var data = new Dictionary<string, LobbyDataValue>();
        using (var command = connection.Command("SELECT data_key, data_value, visibility FROM lobby_data WHERE lobby_id = @id ORDER BY data_key", transaction, ("@id", id)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                string visibility = reader.GetString(2);
                // Public entries go to everyone, member entries to members, and the host reads
                // them all. An outsider asking for a lobby with one entry of each kind gets 1, a
                // member 2 and the host 3. Entries held back are left out without any sign to the
                // viewer.
                bool readable = visibility == Visibility.Public || (visibility == Visibility.Member && isMember) || isHost;
                if (readable) data[reader.GetString(0)] = new LobbyDataValue(reader.GetString(1), visibility);
            }
        }
        return new Lobby(id, name, maxPlayers, isPrivate, hostId, players, data,
            DateTimeOffset.FromUnixTimeMilliseconds(created).UtcDateTime, DateTimeOffset.FromUnixTimeMilliseconds(lastUpdated).UtcDateTime);
    }
}
