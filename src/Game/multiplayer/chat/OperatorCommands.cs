/*
 * Turns one line of operator text into a moderation call or a listing, and answers through the
 * engine log. Execute splits the line, looks up the server's moderation manager and room, then
 * dispatches on the first word. Players and Bans only build text from the state they are handed;
 * Answer writes it out. The class keeps no state between lines except the network manager, and
 * OperatorConsole calls Execute from its per-frame Update, not from its reading thread.
 */
using System.Globalization;
using System.Text;
using Engine.Logging;
using Net;

namespace Game.Multiplayer;

/// <summary>
/// The dedicated server operator's commands, one a line, by player id: <c>players</c>, <c>kick ID</c>,
/// <c>ban ID [REASON]</c>, <c>unban ID</c>, <c>mute ID</c>, <c>unmute ID</c>, <c>bans</c> and <c>help</c>. Each
/// answer is one log line starting with <see cref="LogPrefix"/>; ids and names in it are escaped for the log.
/// </summary>
public sealed class OperatorCommands
{
    public const string LogPrefix = "[Operator] ";

    private const string Usage = "commands: players | kick ID | ban ID [REASON] | unban ID | mute ID | unmute ID | bans | help";

    private readonly NetworkManager manager;

    public OperatorCommands(NetworkManager manager) => this.manager = manager;

    /// <summary>Runs one line; a blank line does nothing.</summary>
    public void Execute(string line)
    {
        // The limit of 3 keeps a reason with spaces whole: "ban 42 spam in chat" gives "ban", "42"
        // and "spam in chat".
        var parts = line.Trim().Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return;
        // Only the command word ignores case; the id is passed on as typed.
        string command = parts[0].ToLowerInvariant();
        string? id = parts.Length > 1 ? parts[1] : null;
        string? rest = parts.Length > 2 ? parts[2].Trim() : null;
        // Looked up again for each line, because the console may accept input before the room is
        // open.
        var moderation = ModerationManager.ServerOf(manager);
        var room = RoomMultiplayerManager.ServerRoomOf(manager);
        // Without a room even an unknown command gets the "not open yet" answer, since this test
        // comes before the switch.
        if (command == "help" || moderation is null || room is null)
        {
            Answer(moderation is null || room is null ? "the room is not open yet; " + Usage : Usage);
            return;
        }
        switch (command)
        {
            case "players":
                Answer(Players(room));
                break;
            case "bans":
                Answer(Bans(moderation));
                break;
            // A command typed without its id fails the guard and falls to the default case, which
            // answers with the usage.
            case "kick" when id is not null:
                Answer(moderation.KickPlayerById(id) ? $"kicked {LogText.Escape(id)}" : $"no player {LogText.Escape(id)} in the room");
                break;
            case "ban" when id is not null:
                // No result is checked here, so the answer confirms the request, not that the
                // player was in the room.
                moderation.BanPlayerById(id, rest);
                Answer($"banned {LogText.Escape(id)}" + (rest is null ? "" : $" reason: {LogText.Escape(rest)}"));
                break;
            case "unban" when id is not null:
                Answer(moderation.RemoveFromBanList(id) ? $"unbanned {LogText.Escape(id)}" : $"{LogText.Escape(id)} was not banned");
                break;
            case "mute" when id is not null:
                moderation.MutePlayer(id);
                Answer($"muted {LogText.Escape(id)}");
                break;
            case "unmute" when id is not null:
                moderation.UnmutePlayer(id);
                Answer($"unmuted {LogText.Escape(id)}");
                break;
            default:
                Answer($"unknown command '{LogText.Escape(line.Trim())}'; {Usage}");
                break;
        }
    }

    private static string Players(RoomMultiplayerManager room)
    {
        var text = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "{0} / {1} players", room.players.Count, RoomMultiplayerManager.MaxPlayers));
        foreach (var (connection, record) in room.players.OrderBy(p => p.Key.ClientId))
            text.Append(CultureInfo.InvariantCulture, $"; {LogText.Escape(record.PlayerUID)} '{LogText.Escape(record.PlayerName)}' client {connection.ClientId}");
        return text.ToString();
    }

    private static string Bans(ModerationManager moderation)
    {
        // Oldest ban first; the list is built once, so the count and the entries below agree.
        var entries = moderation.Bans.Entries.OrderBy(b => b.bannedAtUtc).ToList();
        var text = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "{0} banned", entries.Count));
        foreach (var ban in entries)
            text.Append(CultureInfo.InvariantCulture, $"; {LogText.Escape(ban.playerId)} '{LogText.Escape(ban.playerName)}' {ban.bannedAtUtc:yyyy-MM-dd HH:mm}Z {LogText.Escape(ban.reason)}");
        return text.ToString();
    }

    private static void Answer(string text) => Debug.Log(LogPrefix + text);
}
