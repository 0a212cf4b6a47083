using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Game.Multiplayer;

namespace Game.Devtools;

/// <summary>
/// <c>--chat-script FILE</c>, with <c>--connect</c>: a timed chat for tests and screenshots, one step a line, in
/// seconds from the moment the client's chat has started: <c>SECONDS say TEXT</c> (send TEXT as typed),
/// <c>SECONDS block NAME</c> (mute the chat of the player of that name for this viewer, as the room panel's
/// options would), <c>SECONDS room</c> (open the pause menu's room panel) and <c>SECONDS chat</c> (open the top
/// bar's chat panel). Blank lines and lines starting with <c>#</c> are left out. It logs every message the client
/// receives, so a run can be judged from its log.
/// </summary>
public sealed class ChatScript : Component
{
    public const string Option = "--chat-script";

    /// <summary>The panels a script opens; the room interface sets them when it is built.</summary>
    public static Action? OpenRoomPanel { get; set; }

    public static Action? OpenChatPanel { get; set; }

    private readonly List<(float At, string Command, string Argument)> steps = new();

    /// <summary>The script of <c>--chat-script</c> when one is asked for; a file that cannot be read is logged.</summary>
    public static void StartIfAsked(GameObject holder)
    {
        if (Application.Options.ValueOf(Option) is not { } path) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[ChatScript] {Option} {path}: {e.Message}; nothing is said");
            return;
        }
        var script = holder.AddComponent<ChatScript>();
        script.Parse(text);
    }

    protected override void OnEnable() => MultiplayerChatManager.OnNewMessage += OnNewMessage;

    protected override void OnDisable() => MultiplayerChatManager.OnNewMessage -= OnNewMessage;

    protected override void Start() => StartRoutine(Run());

    internal static void ResetForTests()
    {
        OpenRoomPanel = null;
        OpenChatPanel = null;
    }

    private void Parse(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float at) || parts.Length < 2)
            {
                Debug.LogError($"[ChatScript] cannot read the line '{line}'");
                continue;
            }
            steps.Add((at, parts[1].ToLowerInvariant(), parts.Length > 2 ? parts[2] : ""));
        }
        steps.Sort((a, b) => a.At.CompareTo(b.At));
    }

    private IEnumerator Run()
    {
        yield return new WaitUntil(() => Chat() is { IsClientInitialized: true });
        float start = Engine.Timing.Time.TimeSinceStart;
        foreach (var (at, command, argument) in steps)
        {
            while (Engine.Timing.Time.TimeSinceStart - start < at) yield return null;
            if (Chat() is not { IsClientInitialized: true } chat) yield break;
            switch (command)
            {
                case "say": chat.SendChatMessage(argument); break;
                case "block": Block(argument); break;
                case "room": OpenRoomPanel?.Invoke(); break;
                case "chat": OpenChatPanel?.Invoke(); break;
                default: Debug.LogError($"[ChatScript] unknown command '{command}'"); break;
            }
        }
    }

    private static MultiplayerChatManager? Chat() => MultiplayerChatManager.Of(GameNetwork.Manager);

    private static void Block(string name)
    {
        var room = MultiplayerManager.roomMultiplayerManager;
        if (room is null || MultiplayerManager.contentFilter is not { } filter) return;
        foreach (var (connection, record) in room.players)
        {
            if (record.PlayerName != name || record.PlayerUID is null) continue;
            filter.ApplyFilters(connection, new ContentFilter.ContentPlayer { playerUID = record.PlayerUID, blockChatMessages = true });
            Debug.Log($"[ChatScript] blocked {LogText.Escape(name)}");
        }
    }

    private static void OnNewMessage(ChatMessage message) =>
        Debug.Log($"[ChatScript] received from {LogText.Escape(message.userName)} ({LogText.Escape(message.userUID)}): {LogText.Escape(message.message)}");
}
