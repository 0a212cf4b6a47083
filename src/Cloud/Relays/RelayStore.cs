/*
 * Keeps relay allocations in the database and hands out the short codes by which other players
 * find them. An allocation starts without a code; JoinCode gives it one when its owner first asks,
 * and Join turns that code back into the allocation. Wrong codes are recorded per player in
 * join_attempts, which Join consults before it looks a code up. State lives in the database, and
 * each method opens its own connection.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Cloud.Auth;
using Cloud.Data;

namespace Cloud.Relays;

/// <summary>An allocation on the relay: its id and how many joiners it carries besides its host.</summary>
public sealed record RelayAllocation(string Id, string OwnerId, int MaxConnections);

/// <summary>
/// Relay allocations and their join codes. Failed join-code attempts are counted per player; past
/// <see cref="FailedJoinLimit"/> in <see cref="FailedJoinWindow"/> the player must wait.
/// </summary>
public sealed class RelayStore(CloudDatabase database, TimeProvider clock)
{
    public const int MaxConnectionsLimit = 100;
    /// <summary>
    /// Six letters from an alphabet of 31 give 31^6, about 887 million codes.
    /// </summary>
    public const int JoinCodeLength = 6;
    public const int FailedJoinLimit = 10;
    public static readonly TimeSpan FailedJoinWindow = TimeSpan.FromMinutes(1);

    /// <summary>Join code letters: no 0/O, 1/I/L look-alikes.</summary>
    public const string JoinCodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public RelayAllocation Create(string ownerId, int maxConnections)
    {
        // Both ends are allowed: 1 and 100 pass, 0 and 101 are refused before anything is written.
        if (maxConnections is < 1 or > MaxConnectionsLimit) throw ServiceException.BadRequest($"maxConnections is 1 to {MaxConnectionsLimit}");
        var allocation = new RelayAllocation(AuthStore.RandomText(12), ownerId, maxConnections);
        using var connection = database.Open();
        connection.Execute("INSERT INTO relay_allocations (id, owner_id, max_connections, created) VALUES (@id, @o, @m, @now)", null,
            ("@id", allocation.Id), ("@o", ownerId), ("@m", maxConnections), ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return allocation;
    }

    /// <summary>The allocation's join code, made on the first call; only the allocation's creator may ask.</summary>
    public string JoinCode(string allocationId, string callerId)
    {
        using var connection = database.Open();
        // The code is returned only from a read, never straight after the update. If two calls
        // race, "join_code IS NULL" lets just one update take effect, and both then read the same
        // stored code.
        while (true)
        {
            string? owner = null, code = null;
            using (var command = connection.Command("SELECT owner_id, join_code FROM relay_allocations WHERE id = @id", null, ("@id", allocationId)))
            using (var reader = command.ExecuteReader())
            {
                if (reader.Read())
                {
                    owner = reader.GetString(0);
                    code = reader.IsDBNull(1) ? null : reader.GetString(1);
                }
            }
            // An unknown id is reported before ownership is compared, so the caller gets "not
            // found" here and "forbidden" for another player's allocation.
            if (owner is null) throw ServiceException.NotFound($"The allocation {allocationId} does not exist");
            if (owner != callerId) throw ServiceException.Forbidden("Only the allocation's creator asks for its join code");
            if (code is not null) return code;
            try
            {
                connection.Execute("UPDATE relay_allocations SET join_code = @c WHERE id = @id AND join_code IS NULL", null,
                    ("@c", NewCode()), ("@id", allocationId));
            }
            catch (DbException)
            {
                // The code was taken by another allocation; the loop draws another.
            }
        }
    }

    /// <summary>The allocation of <paramref name="joinCode"/> (any case, spaces ignored).</summary>
    public RelayAllocation Join(string joinCode, string playerId)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // With now at 100000 ms the window starts at 40000: an attempt at 40000 is deleted below,
        // one at 40001 still counts.
        long windowStart = now - (long)FailedJoinWindow.TotalMilliseconds;
        using var connection = database.Open();
        connection.Execute("DELETE FROM join_attempts WHERE attempted <= @start", null, ("@start", windowStart));
        int failures = Convert.ToInt32(connection.Scalar("SELECT COUNT(*) FROM join_attempts WHERE player_id = @p AND attempted > @start", null,
            ("@p", playerId), ("@start", windowStart)));
        // Stands before the lookup, so after ten failures even a right code is refused. A refused
        // call adds no row, so waiting is enough to bring the count down.
        if (failures >= FailedJoinLimit)
            throw new ServiceException(StatusCodes.Status429TooManyRequests, "TooManyRequests", "Too many wrong join codes; try again in a minute");
        // " ab cd23 " becomes "ABCD23", matching the upper-case alphabet the codes are drawn from.
        string code = new string(joinCode.Where(c => !char.IsWhiteSpace(c)).ToArray()).ToUpperInvariant();
        using (var command = connection.Command("SELECT id, owner_id, max_connections FROM relay_allocations WHERE join_code = @c", null, ("@c", code)))
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read()) return new RelayAllocation(reader.GetString(0), reader.GetString(1), Convert.ToInt32(reader.GetValue(2)));
        }
        // Only a code that matches no allocation is recorded; a successful join neither adds an
        // attempt nor clears earlier ones.
        connection.Execute("INSERT INTO join_attempts (player_id, attempted) VALUES (@p, @now)", null, ("@p", playerId), ("@now", now));
        throw ServiceException.NotFound("No allocation has this join code");
    }

    /// <summary>
    /// Draws each letter with the cryptographic generator, so codes cannot be predicted from
    /// earlier ones. Uniqueness is left to the update in JoinCode.
    /// </summary>
    private static string NewCode() =>
        string.Create(JoinCodeLength, 0, (span, _) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = JoinCodeAlphabet[RandomNumberGenerator.GetInt32(JoinCodeAlphabet.Length)];
        });
}
