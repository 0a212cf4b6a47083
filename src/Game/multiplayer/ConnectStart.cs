using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Routines;
using Game.Core;
using Game.Menus;

namespace Game.Multiplayer;

/// <summary>
/// <c>--connect HOST:PORT</c>: the client joins the room at that address through the normal admission, under the
/// player's name and id and the room password a client sends by default; right after start-up when headless, once
/// the main menu has opened in a window (as a player would join from it). A malformed address is logged and
/// nothing connects.
/// </summary>
public sealed class ConnectStart : GameInitialize
{
    public const string Option = "--connect";

    private bool requested;

    public override void OnInitGame() => requested = Application.Options.ValueOf(Option) is not null;

    protected override void Start()
    {
        if (!requested || Application.Options.ValueOf(Option) is not { } address) return;
        if (!TryParse(address, out var host, out var port))
        {
            Debug.LogError($"[ConnectStart] {Option} needs HOST:PORT (a port from 1 to 65535), got '{address}'");
            return;
        }
        Devtools.ChatScript.StartIfAsked(GameObject);
        if (Application.IsBatchMode) Connect(host, port);
        else StartRoutine(ConnectOnceTheMenuIsOpen(host, port));
    }

    /// <summary>Splits HOST:PORT at its last colon; false when either part is missing or the port is out of range.</summary>
    public static bool TryParse(string address, out string host, out ushort port)
    {
        host = "";
        port = 0;
        int colon = address.LastIndexOf(':');
        if (colon <= 0 || colon == address.Length - 1) return false;
        host = address[..colon].Trim('[', ']');
        return host.Length > 0 && ushort.TryParse(address[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port > 0;
    }

    private static IEnumerator ConnectOnceTheMenuIsOpen(string host, ushort port)
    {
        yield return new WaitUntil(() => GameStateManager.Instance.CurrentState == GameState.MainMenu);
        Connect(host, port);
    }

    private static void Connect(string host, ushort port)
    {
        if (GameNetwork.Manager is not { } manager)
        {
            Debug.LogError("[ConnectStart] There is no network manager to join the room with");
            return;
        }
        var user = GameDataContent.gameData.user;
        // A scripted join names its new player as the main menu's prompt would.
        if (string.IsNullOrEmpty(user.UserName) && Application.Options.ValueOf(MainMenuPanel.NameOption) is { Length: >= MainMenuPanel.MinNameLength } name)
            user.UserName = name;
        if (manager.GetComponent<GameAuthenticator>() is { } authenticator)
        {
            authenticator.SetClientData(user.UserName, user.UserUID, Application.Platform.ToString());
        }
        manager.Transport.ClientAddress = host;
        manager.Transport.Port = port;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"[ConnectStart] Joining the room at {host}:{port}"));
        if (!manager.ClientManager.StartConnection()) Debug.LogError($"[ConnectStart] The client could not start to join {host}:{port}");
    }
}
