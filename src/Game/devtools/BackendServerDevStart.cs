using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;
using Game.Core;
using Game.Hosting;
using Game.Menus;

namespace Game.Devtools;

/// <summary>
/// Developer options for runs of dedicated rooms on the game's backend, pressing the same screens a player would:
/// <c>--create-server NAME [--server-password P] [--server-players N]</c> fills the create-server screen and presses
/// its pay button once the backend's price is known; <c>--join-server NAME [--server-password P]</c> opens the server
/// browser, waits up to 60 s for a room of exactly that name and joins it, typing the password when asked.
/// Headless right after start-up, in a window once the main menu has opened. <c>--server-list</c> opens the server
/// browser once the main menu is up, to look at it; <c>--server-list-preview</c> opens it over sample rooms
/// (<see cref="ServerListPreview"/>).
/// </summary>
public sealed class BackendServerDevStart : Component
{
    public const string CreateOption = "--create-server";
    public const string JoinOption = "--join-server";
    public const string PasswordOption = "--server-password";
    public const string PlayersOption = "--server-players";
    public const string ListOption = "--server-list";

    /// <summary>Seconds a join by name looks for its room in the list.</summary>
    public const float FindBound = 60f;

    /// <summary>Seconds a creation waits for the backend's price before it goes on with the one it has.</summary>
    public const float PriceBound = 15f;

    private const float FindInterval = 2f;

    protected override void Start()
    {
        var options = Application.Options;
        if (options.Has(ServerListPreview.Option) && !Application.IsBatchMode)
        {
            new GameObject("ServerListPreview").AddComponent<ServerListPreview>();
            StartRoutine(OpenList());
        }
        else if (options.Has(ListOption) && !Application.IsBatchMode) StartRoutine(OpenList());
        if (options.ValueOf(CreateOption) is { } name) StartRoutine(Create(name));
        else if (options.ValueOf(JoinOption) is { } wanted) StartRoutine(Join(wanted));
    }

    /// <summary>The dedicated-room screen of the main menu, once the menu is there (and open, in a window).</summary>
    private static IEnumerator WaitForScreen(Action<MultiplayerGameModePanel?> found)
    {
        // In a window, once the menu is open and its loading screen gone, as a player would find it.
        if (!Application.IsBatchMode)
            yield return new WaitUntil(() => GameStateManager.Instance.CurrentState == GameState.MainMenu && GameMenuController.IsMenuInitialized
                && LoadingSceneHelper.GetOperation(GameplayManager.MenuSceneOperation) is null);
        yield return new WaitUntil(() => GameMenuController.Instance.IsAlive() && HostClient.Instance.IsAlive());
        var screen = GameMenuController.Instance!.mainMenuPanel?.menuScreens.GameMode is GameModeMenuPanel { dedicatedPanel: MultiplayerGameModePanel panel } ? panel : null;
        if (screen is null) Debug.LogWarning("[BackendServerDevStart] This run has no dedicated-room screen");
        found(screen);
    }

    private static IEnumerator OpenList()
    {
        MultiplayerGameModePanel? screen = null;
        yield return WaitForScreen(s => screen = s);
        if (screen is null) yield break;
        GameMenuController.Instance!.mainMenuPanel!.Hide();
        screen.Show();
        screen.OpenServerBrowser();
    }

    private IEnumerator Create(string name)
    {
        MultiplayerGameModePanel? screen = null;
        yield return WaitForScreen(s => screen = s);
        if (screen?.createServerScreen is not { } creator) yield break;
        var options = Application.Options;
        int players = GameServerCreatorUI.DefaultMaxPlayers;
        if (options.ValueOf(PlayersOption) is { } text && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out players) || Array.IndexOf(creator.maxPlayersOptions, players) < 0))
        {
            Debug.LogError($"[BackendServerDevStart] {PlayersOption} needs one of {string.Join(", ", creator.maxPlayersOptions)}, got '{text}'");
            yield break;
        }
        LobbyDevStart.NameThePlayer();
        var notes = EngineObject.FindObjectOfType<PatchNotesManager>();
        float started = Time.RealtimeSinceStartup;
        yield return new WaitUntil(() => notes is null || notes.IsFetchDone || Time.RealtimeSinceStartup - started > PriceBound);
        OpenScreen(screen);
        screen.OpenCreateServer();
        creator.serverNameInput?.SetTextWithoutNotify(name);
        creator.passwordInput?.SetTextWithoutNotify(options.ValueOf(PasswordOption) ?? "");
        while (creator.maxPlayers < players) creator.increaseMaxPlayersButton?.OnClick.Invoke();
        while (creator.maxPlayers > players) creator.decreaseMaxPlayersButton?.OnClick.Invoke();
        Debug.Log($"[BackendServerDevStart] Criando o servidor '{name}' para {creator.maxPlayers} jogadores (preço: {GameServerCreatorUI.priceTypeToCreateServer})");
        creator.CreateServer();
        yield return new WaitWhile(() => creator.IsLoadingShown);
        Debug.Log($"[BackendServerDevStart] A criação do servidor '{name}' terminou em {HostClient.Instance?.CurrentState}");
    }

    private IEnumerator Join(string wanted)
    {
        MultiplayerGameModePanel? screen = null;
        yield return WaitForScreen(s => screen = s);
        if (screen?.serverBrowserScreen is not { } browser) yield break;
        LobbyDevStart.NameThePlayer();
        OpenScreen(screen);
        screen.OpenServerBrowser();
        float started = Time.RealtimeSinceStartup;
        GameServerListItem? row = null;
        while (Time.RealtimeSinceStartup - started < FindBound)
        {
            yield return new WaitWhile(() => browser.IsLoadingShown);
            row = browser.itemsSpawned.FirstOrDefault(item => item.IsAlive() && item.matchInfo?.server_name == wanted);
            if (row is not null) break;
            yield return new WaitForSecondsRealtime(FindInterval);
            browser.RefreshList();
        }
        if (row?.matchInfo is not { } room)
        {
            Debug.LogError($"[BackendServerDevStart] O servidor '{wanted}' não apareceu na lista em {FindBound:0} s");
            yield break;
        }
        Debug.Log($"[BackendServerDevStart] Servidor '{wanted}' encontrado na lista com {row.playerCount?.Content} jogadores");
        row.connectServer?.OnClick.Invoke();
        // The version check ends in the password popup, the room's check, or a refusal that closes the loading panel.
        yield return new WaitUntil(() => browser.IsPasswordPopupShown || !browser.IsLoadingShown || HostClient.Instance is null
            || HostClient.Instance.CurrentState is HostClient.HostClientState.CheckingMatch or HostClient.HostClientState.Connecting);
        if (!browser.IsPasswordPopupShown)
        {
            if (!browser.IsLoadingShown) Debug.LogWarning($"[BackendServerDevStart] O servidor '{room.server_name}' recusou a entrada antes da conexão");
            yield break;
        }
        Debug.Log($"[BackendServerDevStart] O servidor '{room.server_name}' pede senha");
        browser.passwordInput?.SetTextWithoutNotify(Application.Options.ValueOf(PasswordOption) ?? "");
        browser.submitPasswordButton?.OnClick.Invoke();
    }

    private static void OpenScreen(MultiplayerGameModePanel screen)
    {
        GameMenuController.Instance?.mainMenuPanel?.Hide();
        screen.Show();
    }
}
