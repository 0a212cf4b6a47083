using System.Security.Cryptography;
using System.Text;
using Cloud.Data;

namespace Cloud.Auth;

/// <summary>A signed-in player: their id, a fresh bearer token, its life and the session token that finds them again.</summary>
public sealed record SignIn(string PlayerId, string IdToken, int ExpiresIn, string SessionToken);

/// <summary>
/// Anonymous sign-in: players by session token, and the bearer tokens every other call carries. Only hashes of
/// either token are stored.
/// </summary>
public sealed class AuthStore(CloudDatabase database, TimeProvider clock)
{
    /// <summary>How long a bearer token is good for.</summary>
    public static readonly TimeSpan TokenLife = TimeSpan.FromHours(1);

    /// <summary>Signs in the player of <paramref name="sessionToken"/>, or a new player when it is unknown or absent.</summary>
    public SignIn SignInAnonymously(string? sessionToken)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        string? playerId = null;
        if (!string.IsNullOrEmpty(sessionToken))
            playerId = connection.Scalar("SELECT id FROM players WHERE session_hash = @h", transaction, ("@h", Hash(sessionToken))) as string;
        if (playerId is null)
        {
            playerId = "p_" + RandomText(12);
            sessionToken = RandomText(32);
            connection.Execute("INSERT INTO players (id, session_hash, created) VALUES (@id, @h, @now)", transaction,
                ("@id", playerId), ("@h", Hash(sessionToken)), ("@now", now));
        }
        string idToken = RandomText(32);
        connection.Execute("INSERT INTO tokens (token_hash, player_id, expires) VALUES (@h, @p, @e)", transaction,
            ("@h", Hash(idToken)), ("@p", playerId), ("@e", now + (long)TokenLife.TotalMilliseconds));
        connection.Execute("DELETE FROM tokens WHERE expires <= @now", transaction, ("@now", now));
        transaction.Commit();
        return new SignIn(playerId, idToken, (int)TokenLife.TotalSeconds, sessionToken!);
    }

    /// <summary>The player a bearer token belongs to, or null when it is unknown or expired.</summary>
    public string? PlayerOf(string idToken)
    {
        using var connection = database.Open();
        return connection.Scalar("SELECT player_id FROM tokens WHERE token_hash = @h AND expires > @now", null,
            ("@h", Hash(idToken)), ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds())) as string;
    }

    internal static string RandomText(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
