/*
 * Keeps the operator's settings in two tables: backend_settings, where the single row with id 1 is
 * used, and backend_versions, with one row per app version. VersionFor, GameVersion and Read query
 * them afresh on each call and hold nothing in memory, so a committed Write shows in the next
 * call. Write passes the whole configuration through Check before it touches the database.
 */
using Cloud.Data;

namespace Cloud.Backend;

/// <summary>
/// The operator's data: maintenance, which app versions may play online and which server version their rooms run,
/// and the game-version record. A fresh database starts with the app's first version accepted and rooms free.
/// </summary>
public sealed class BackendConfigStore(CloudDatabase database)
{
    /// <summary>
    /// Limits are counted in characters of the .NET string, not in encoded bytes. This one also
    /// bounds the server version and the price type.
    /// </summary>
    public const int MaxVersionLength = 64;
    public const int MaxMessageLength = 1024;
    public const int MaxPatchNoteLength = 16 * 1024;
    public const int MaxVersionRules = 200;

    /// <summary>The version check's answer for <paramref name="appVersion"/>; an unknown version is not accepted.</summary>
    public ServerVersionResponse VersionFor(string appVersion)
    {
        // Maintenance is read before the version is looked up, so a client with an unknown version
        // still learns of it, together with an empty server version and a refusal.
        using var connection = database.Open();
        var (maintenance, message) = Maintenance(connection);
        using var command = connection.Command("SELECT accepted, server_for_client FROM backend_versions WHERE app_version = @v", null, ("@v", appVersion));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return new ServerVersionResponse(maintenance, message, "", false);
        return new ServerVersionResponse(maintenance, message, reader.GetString(1), Convert.ToInt32(reader.GetValue(0)) != 0);
    }

    /// <summary>
    /// Relies on the settings row being there: the result of Read is not tested, and without a row
    /// the first GetString throws.
    /// </summary>
    public GameVersionResponse GameVersion()
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT latest_version, patch_note, marvaxs_cost_per_room, price_type_room FROM backend_settings WHERE id = 1");
        using var reader = command.ExecuteReader();
        reader.Read();
        return new GameVersionResponse(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3));
    }

    /// <summary>
    /// Returns the shape Write accepts, so an operator can read, edit and write back. Versions come
    /// sorted by app version, not in the order they were written.
    /// </summary>
    public BackendConfig Read()
    {
        using var connection = database.Open();
        var (maintenance, message) = Maintenance(connection);
        var versions = new List<AppVersionRule>();
        using (var command = connection.Command("SELECT app_version, accepted, server_for_client FROM backend_versions ORDER BY app_version"))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) versions.Add(new AppVersionRule(reader.GetString(0), Convert.ToInt32(reader.GetValue(1)) != 0, reader.GetString(2)));
        return new BackendConfig(maintenance, message, versions, GameVersion());
    }

    /// <summary>Replaces the whole of the operator's data in one step, after checking every field.</summary>
    public void Write(BackendConfig config)
    {
        // Runs before a connection is opened, so a refused configuration never takes the write
        // transaction.
        Check(config);
        using var connection = database.Open();
        using var transaction = database.BeginWrite(connection);
        var game = config.GameVersion;
        connection.Execute(
            "UPDATE backend_settings SET maintenance = @m, maintenance_message = @mm, latest_version = @lv, patch_note = @pn, " +
            "marvaxs_cost_per_room = @cost, price_type_room = @price WHERE id = 1", transaction,
            ("@m", config.Maintenance ? 1 : 0), ("@mm", config.MaintenanceMessage), ("@lv", game.LatestVersion), ("@pn", game.PatchNote),
            ("@cost", game.MarvaxsCostPerRoom), ("@price", game.PriceTypeRoom));
        // The list is replaced, not merged: a version missing from the new configuration loses its
        // row and is then answered as unknown. Deletes and inserts share the transaction with the
        // settings update, so a failure before Commit keeps the old data.
        connection.Execute("DELETE FROM backend_versions", transaction);
        foreach (var rule in config.Versions)
            connection.Execute("INSERT INTO backend_versions (app_version, accepted, server_for_client) VALUES (@v, @a, @s)", transaction,
                ("@v", rule.AppVersion), ("@a", rule.Accepted ? 1 : 0), ("@s", rule.ServerForClient));
        transaction.Commit();
    }

    /// <summary>
    /// Throws a bad-request error at the first field that breaks a rule and changes nothing. The
    /// room price must be plain digits that fit an int: "250" passes, while "-1", "1,000", " 5" and
    /// "2147483648" do not.
    /// </summary>
    private static void Check(BackendConfig config)
    {
        if (config.MaintenanceMessage is null || config.MaintenanceMessage.Length > MaxMessageLength)
            throw ServiceException.BadRequest($"maintenance_message is a text of at most {MaxMessageLength} characters");
        if (config.Versions is null || config.Versions.Count > MaxVersionRules)
            throw ServiceException.BadRequest($"versions is a list of at most {MaxVersionRules} entries");
        // Duplicates are found by exact comparison, so "1.0a" and "1.0A" count as two versions.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var rule in config.Versions)
        {
            // The app version must hold visible text, but the server version may be empty; only
            // null or too long a text is refused.
            if (rule is null || !IsVersionText(rule.AppVersion) || rule.ServerForClient is null || rule.ServerForClient.Length > MaxVersionLength)
                throw ServiceException.BadRequest($"Each version entry has an app_version and a server_for_client of at most {MaxVersionLength} characters");
            if (!seen.Add(rule.AppVersion)) throw ServiceException.BadRequest($"The app version {rule.AppVersion} is listed twice");
        }
        var game = config.GameVersion ?? throw ServiceException.BadRequest("game_version is required");
        if (!IsVersionText(game.LatestVersion)) throw ServiceException.BadRequest("game_version.latest_version is required");
        if (game.PatchNote is null || game.PatchNote.Length > MaxPatchNoteLength)
            throw ServiceException.BadRequest($"game_version.patch_note is a text of at most {MaxPatchNoteLength} characters");
        // The price travels as text; clients read anything but a decimal integer as 0, so only those are kept.
        if (game.MarvaxsCostPerRoom is null || !int.TryParse(game.MarvaxsCostPerRoom, System.Globalization.NumberStyles.None, null, out _))
            throw ServiceException.BadRequest("game_version.marvaxs_cost_per_room is a non-negative decimal integer as text");
        // An empty price type is accepted; the limit is the 64 characters used for versions.
        if (game.PriceTypeRoom is null || game.PriceTypeRoom.Length > MaxVersionLength)
            throw ServiceException.BadRequest("game_version.price_type_room is a short text");
    }

    private static bool IsVersionText(string? text) => !string.IsNullOrWhiteSpace(text) && text.Length <= MaxVersionLength;

    /// <summary>
    /// Uses the caller's open connection and, like GameVersion, needs the settings row. The flag is
    /// stored as a number, and any value but 0 means maintenance is on.
    /// </summary>
    private static (bool Maintenance, string Message) Maintenance(System.Data.Common.DbConnection connection)
    {
        using var command = connection.Command("SELECT maintenance, maintenance_message FROM backend_settings WHERE id = 1");
        using var reader = command.ExecuteReader();
        reader.Read();
        return (Convert.ToInt32(reader.GetValue(0)) != 0, reader.GetString(1));
    }
}
