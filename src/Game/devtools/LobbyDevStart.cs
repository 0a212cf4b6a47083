using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Game.Core;
using Game.Menus;
using Game.Multiplayer;
using Engine.Timing;

namespace Game.Devtools;

/// <summary>
/// Developer options for runs of player-hosted rooms, driving the same managers the lobby screens drive:
/// <c>--host-lobby NAME [--lobby-password P] [--lobby-players N] [--lobby-private]</c> creates a room and hosts it;
/// <c>--join-lobby NAME [--lobby-password P]</c> waits for a public room of that exact name in the room list and
/// joins it; <c>--join-code CODE [--lobby-password P]</c> joins by the relay code, the password going to the host's
/// admission alone. Headless right after start-up, in a window once the main menu has opened. <c>--room-list</c>
/// opens the lobby screen's room list once the main menu is up, to look at it.
/// </summary>
public sealed class LobbyDevStart : Component
{
    public const string HostOption = "--host-lobby";
    public const string JoinOption = "--join-lobby";
    public const string CodeOption = "--join-code";
    public const string PasswordOption = "--lobby-password";
    public const string PlayersOption = "--lobby-players";
    public const string PrivateOption = "--lobby-private";
    public const string RoomListOption = "--room-list";

    /// <summary>How long a join by name looks for its room in the list.</summary>
    public const float FindBound = 60f;

    private const float FindInterval = 2f;

    protected override void Start()
    {
        var options = Application.Options;
        if (options.Has(RoomListOption) && !Application.IsBatchMode) StartRoutine(OpenRoomList());
        if (options.ValueOf(HostOption) is null && options.ValueOf(JoinOption) is null && options.ValueOf(CodeOption) is null) return;
        StartRoutine(Run());
    }

    private static IEnumerator OpenRoomList()
    {
        yield return new WaitUntil(() => GameStateManager.Instance.CurrentState == GameState.MainMenu && GameMenuController.IsMenuInitialized);
        if (GameMenuController.Instance?.mainMenuPanel?.menuScreens.GameMode is not GameModeMenuPanel { lobbyPanel: LobbyMenuPanel lobby })
        {
            Debug.LogWarning($"[LobbyDevStart] {RoomListOption}: this run has no lobby screen");
            yield break;
        }
        GameMenuController.Instance.mainMenuPanel.Hide();
        lobby.Show();
        lobby.lobbyRoomList?.Show();
    }

    private IEnumerator Run()
    {
        if (!Application.IsBatchMode) yield return new WaitUntil(() => GameStateManager.Instance.CurrentState == GameState.MainMenu);
        yield return new WaitUntil(() => MultiplayerManager.gameLobbyManager.IsAlive() && MultiplayerManager.gameRelayManager.IsAlive());
        NameThePlayer();
        var options = Application.Options;
        var lobbies = MultiplayerManager.gameLobbyManager!;
        string password = options.ValueOf(PasswordOption) ?? "";
        if (options.ValueOf(HostOption) is { } name)
        {
            int players = RoomMultiplayerManager.DefaultMaxPlayers;
            if (options.ValueOf(PlayersOption) is { } text && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out players) || players is < 2 or > 100))
            {
                Debug.LogError($"[LobbyDevStart] {PlayersOption} needs a whole number from 2 to 100, got '{text}'");
                yield break;
            }
            Debug.Log($"[LobbyDevStart] Criando a sala '{name}' para {players} jogadores");
            lobbies.CreateLobby(name, password, players, !options.Has(PrivateOption));
        }
        else if (options.ValueOf(CodeOption) is { } code)
        {
            Debug.Log($"[LobbyDevStart] Entrando pelo código {code}");
            LobbyMenuPanel.JoinByCode(lobbies, code, password);
        }
        else if (options.ValueOf(JoinOption) is { } wanted)
        {
            yield return JoinByName(lobbies, wanted, password);
        }
    }

    private IEnumerator JoinByName(GameLobbyManager lobbies, string wanted, string password)
    {
        var list = GameObject.GetComponent<LobbyRoomList>() ?? GameObject.AddComponent<LobbyRoomList>();
        float started = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - started < FindBound)
        {
            list.RefreshLobbies(wanted);
            yield return new WaitForSecondsRealtime(FindInterval);
            if (list.cachedLobbies.FirstOrDefault(l => l.Name == wanted && !l.IsPrivate) is { } lobby)
            {
                list.ClearLobbies();
                Debug.Log($"[LobbyDevStart] Sala '{wanted}' encontrada na lista com {lobby.Players.Count} / {lobby.MaxPlayers} jogadores");
                lobbies.JoinLobby(lobby.Id, password);
                yield break;
            }
        }
        Debug.LogError($"[LobbyDevStart] A sala '{wanted}' não apareceu na lista em {FindBound:0} s");
    }

    /// <summary>A new player named by <c>--name</c>, as the main menu's prompt would.</summary>
    internal static void NameThePlayer()
    {
        var user = GameDataContent.gameData.user;
        if (string.IsNullOrEmpty(user.UserName) && Application.Options.ValueOf(MainMenuPanel.NameOption) is { Length: >= MainMenuPanel.MinNameLength } name)
            user.UserName = name;
    }
}
