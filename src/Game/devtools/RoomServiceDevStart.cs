using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;
using Game.Core;
using Game.Menus;
using MultiplayerVPS;

namespace Game.Devtools;

/// <summary>
/// Developer options for rooms of the room service, driving the lobby's own screens:
/// <c>--vps-create NAME [--vps-password P] [--vps-players N]</c> fills in the room creator and presses create;
/// <c>--vps-join NAME [--vps-password P]</c> refreshes the room list until a room of that exact name is in it, presses
/// its join button and types the password into the popup when the room has one. Headless right after start-up, in a
/// window once the main menu has opened. <c>--vps-lobby list|create</c> opens the lobby with its list or creator
/// once the main menu is up, to look at it.
/// </summary>
public sealed class RoomServiceDevStart : Component
{
    public const string CreateOption = "--vps-create";
    public const string JoinOption = "--vps-join";
    public const string PasswordOption = "--vps-password";
    public const string PlayersOption = "--vps-players";
    public const string LobbyOption = "--vps-lobby";

    /// <summary>How long a join by name looks for its room in the list.</summary>
    public const float FindBound = 60f;

    private const float FindInterval = 2f;

    protected override void Start()
    {
        var options = Application.Options;
        if (options.ValueOf(LobbyOption) is { } screen && !Application.IsBatchMode) StartRoutine(OpenLobby(screen));
        if (options.ValueOf(CreateOption) is null && options.ValueOf(JoinOption) is null) return;
        StartRoutine(Run());
    }

    private static IEnumerator OpenLobby(string screen)
    {
        yield return new WaitUntil(() => GameStateManager.Instance.CurrentState == GameState.MainMenu && GameMenuController.IsMenuInitialized);
        if (LobbyVpsUI.Instance is not { } lobby)
        {
            Debug.LogWarning($"[RoomServiceDevStart] {LobbyOption}: this run has no room-service lobby");
            yield break;
        }
        GameMenuController.Instance?.mainMenuPanel?.Hide();
        lobby.Show();
        if (screen == "create") lobby.roomCreatorVpsScreen?.Show();
        else lobby.roomListVpsScreen?.Show();
    }

    private IEnumerator Run()
    {
        if (!Application.IsBatchMode) yield return new WaitUntil(() => GameStateManager.Instance.CurrentState == GameState.MainMenu);
        yield return new WaitUntil(() => LobbyVpsUI.Instance.IsAlive() && GameClientVPS.Instance.IsAlive());
        NameThePlayer();
        var options = Application.Options;
        var lobby = LobbyVpsUI.Instance!;
        GameMenuController.Instance?.mainMenuPanel?.Hide();
        lobby.Show();
        string password = options.ValueOf(PasswordOption) ?? "";
        if (options.ValueOf(CreateOption) is { } name)
        {
            int players = 4;
            if (options.ValueOf(PlayersOption) is { } text && !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out players))
            {
                Debug.LogError($"[RoomServiceDevStart] {PlayersOption} needs a whole number, got '{text}'");
                yield break;
            }
            var creator = lobby.roomCreatorVpsScreen!;
            creator.Show();
            creator.roomNameInput!.Content = name;
            creator.roomPasswordInput!.Content = password;
            creator.SetMaxPlayers(players);
            Debug.Log($"[RoomServiceDevStart] Criando a sala '{name}' para {creator.maxPlayers} jogadores");
            creator.createRoomButton!.OnClick.Invoke();
        }
        else if (options.ValueOf(JoinOption) is { } wanted)
        {
            yield return JoinByName(lobby, wanted, password);
        }
    }

    private static IEnumerator JoinByName(LobbyVpsUI lobby, string wanted, string password)
    {
        var list = lobby.roomListVpsScreen!;
        list.Show();
        float started = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - started < FindBound)
        {
            yield return new WaitForSecondsRealtime(FindInterval);
            if (list.itemsSpawned.FirstOrDefault(i => i.roomNameText?.Content == wanted) is { } item)
            {
                Debug.Log($"[RoomServiceDevStart] Sala '{wanted}' encontrada na lista com {item.playersCountText?.Content} jogadores");
                item.joinButton!.OnClick.Invoke();
                if (item.hasPassword)
                {
                    lobby.passwordInputField!.Content = password;
                    lobby.passwordSubmitButton!.OnClick.Invoke();
                }
                yield break;
            }
            list.RefreshList();
        }
        Debug.LogError($"[RoomServiceDevStart] A sala '{wanted}' não apareceu na lista em {FindBound:0} s");
    }

    /// <summary>A new player named by <c>--name</c>, as the main menu's prompt would.</summary>
    private static void NameThePlayer()
    {
        var user = GameDataContent.gameData.user;
        if (string.IsNullOrEmpty(user.UserName) && Application.Options.ValueOf(MainMenuPanel.NameOption) is { Length: >= MainMenuPanel.MinNameLength } name)
            user.UserName = name;
    }
}
