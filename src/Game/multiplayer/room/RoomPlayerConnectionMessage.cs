using Engine.Assets;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Kits.Tween;

namespace Game.Multiplayer;

/// <summary>
/// Short notices of players joining ("Entrou") and leaving ("Saiu", or "Desconectou" when the connection was lost),
/// one line each, which fade out over <see cref="FadeSeconds"/> after <see cref="ShownSeconds"/>. The local
/// player's own join makes none.
/// </summary>
public sealed class RoomPlayerConnectionMessage : Component
{
    public const string JoinColour = "#89e6a5";
    public const string ExitColour = "#e68989";
    public const float ShownSeconds = 3f;
    public const float FadeSeconds = 1f;

    /// <summary>Builds one notice: a rich-text label, with a canvas group to fade.</summary>
    public Template? messageTemplate;

    protected override void OnEnable()
    {
        RoomMultiplayerManager.OnPlayerJoinRoom += OnPlayerJoinRoom;
        RoomMultiplayerManager.OnPlayerExitRoom += OnPlayerExitRoom;
    }

    protected override void OnDisable()
    {
        RoomMultiplayerManager.OnPlayerJoinRoom -= OnPlayerJoinRoom;
        RoomMultiplayerManager.OnPlayerExitRoom -= OnPlayerExitRoom;
    }

    /// <summary>The notice's text: the escaped name in bold, then the coloured message.</summary>
    public static string MessageText(string? playerName, string message, string colour) =>
        "<b>" + RichText.Escape(playerName) + "</b> <color=" + colour + ">" + RichText.Escape(message) + "</color>";

    private static bool IsOwn(PlayerRoomData record) => record.PlayerUID is not null && record.PlayerUID == GameDataContent.gameData.user.UserUID;

    internal void OnPlayerJoinRoom(PlayerRoomData record)
    {
        if (!IsOwn(record)) Add(record.PlayerName, Localization.GetText("Sala.Entrou"), JoinColour);
    }

    internal void OnPlayerExitRoom(PlayerRoomData record, bool voluntary)
    {
        if (!IsOwn(record)) Add(record.PlayerName, Localization.GetText(voluntary ? "Sala.Saiu" : "Sala.Desconectou"), ExitColour);
    }

    private void Add(string? playerName, string message, string colour)
    {
        if (messageTemplate is null) return;
        var item = EngineObject.Instantiate(messageTemplate, Transform);
        if (item.GetComponentInChildren<Text>() is { } text)
        {
            text.SupportRichText = true;
            text.Content = MessageText(playerName, message, colour);
        }
        if (item.GetComponent<CanvasGroup>() is not { } group)
        {
            Destroy(item, ShownSeconds + FadeSeconds);
            return;
        }
        group.Alpha = 1f;
        group.BlocksRaycasts = false;
        group.FadeTo(0f, FadeSeconds).SetDelay(ShownSeconds).OnComplete(() =>
        {
            if (item.IsAlive()) Destroy(item);
        });
    }
}
