using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine.App;
using Engine.Logging;
using Engine.Routines;
using Game.Multiplayer;

namespace Game.Core;

/// <summary>
/// Offline play as a local host: the game starts the network server and then its own client in this process on
/// UDP 7777 (or a port the system chooses when 7777 is taken) and connects to itself, and stops both again on the
/// way back to the main menu or when the app quits. The host listens on loopback only and admits no one but its
/// own client, whose socket binds loopback as well. The <c>--offline</c> option starts offline play right after
/// start-up: in a window once the main menu has opened (as a player would), since the menu's first opening clears the
/// flags of the running game.
/// </summary>
public sealed class OfflineGameMode : GameInitialize
{
    public const ushort PreferredPort = 7777;

    /// <summary>Starts offline play as soon as the game has started up.</summary>
    public const string StartOption = "--offline";

    private const string ClientAddress = "localhost";

    public static OfflineGameMode? Instance { get; private set; }

    public override void OnInitGame() => Instance = this;

    protected override void Start()
    {
        if (Instance != this || !Application.Options.Has(StartOption)) return;
        if (Application.IsBatchMode) StartOfflineGameMode();
        else StartRoutine(StartOnceTheMenuIsOpen());
    }

    private static IEnumerator StartOnceTheMenuIsOpen()
    {
        yield return new WaitUntil(() => GameStateManager.Instance.CurrentState == GameState.MainMenu);
        StartOfflineGameMode();
    }

    protected override void OnApplicationQuit()
    {
        if (!GameplayManager.IsOfflineHostGameplay || GameNetwork.Manager is not { } manager) return;
        manager.ClientManager.StopConnection();
        manager.ServerManager.StopConnection(false);
    }

    /// <summary>
    /// Starts the local host. False, with the flag cleared and nothing left running, when it could not start
    /// (no network manager, or the server could not take the port).
    /// </summary>
    public static bool StartOfflineGameMode()
    {
        GameplayManager.IsOfflineHostGameplay = true;
        if (GameNetwork.Manager is not { } manager)
        {
            Debug.LogError("[OfflineGameMode] Não há gerenciador de rede para o jogo offline.");
            GameplayManager.IsOfflineHostGameplay = false;
            return false;
        }
        // The host's own client joins under the player's name and id, as on any server.
        if (manager.GetComponent<GameAuthenticator>() is { } authenticator)
        {
            var user = GameDataContent.gameData.user;
            authenticator.SetClientData(user.UserName, user.UserUID, Application.Platform.ToString());
        }
        var transport = manager.Transport;
        ushort port = PreferredPort;
        if (!IsUdpPortFree(PreferredPort))
        {
            port = FindFreeUdpPort();
            if (port != PreferredPort)
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "[OfflineGameMode] Porta {0} ocupada, usando {1}.", PreferredPort, port));
        }
        transport.ClientAddress = ClientAddress;
        transport.Port = port;
        // A local host is nobody's server: it listens on loopback and lets only its own client in, whose socket
        // is on loopback too.
        transport.ServerBindAddress = IPAddress.Loopback;
        transport.ClientBindAddress = IPAddress.Loopback;
        manager.ServerManager.AdmitOnlyLocalClient = true;

        if (!manager.ServerManager.StartConnection())
        {
            // The free port found can be taken before the server binds it; then offline play does not start.
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[OfflineGameMode] O servidor local não pôde usar a porta {0}; o jogo offline não foi iniciado.", port));
            EndHost(manager);
            ReportStartFailure();
            return false;
        }
        if (!manager.ClientManager.StartConnection())
        {
            Debug.LogError("[OfflineGameMode] O cliente local não pôde iniciar; o jogo offline não foi iniciado.");
            manager.ServerManager.StopConnection(false);
            EndHost(manager);
            ReportStartFailure();
            return false;
        }
        return true;
    }

    /// <summary>Stops the local host: the client, then the server without a disconnect message.</summary>
    public static void StopOfflineGameMode()
    {
        GameplayManager.IsOfflineHostGameplay = false;
        if (GameNetwork.Manager is not { } manager) return;
        manager.ClientManager.StopConnection();
        manager.ServerManager.StopConnection(false);
        EndHost(manager);
    }

    /// <summary>Tries a UDP socket on <paramref name="port"/> of every local IPv4 address; false when the bind fails.</summary>
    public static bool IsUdpPortFree(ushort port) =>
        CanBindUdp(IPAddress.Loopback, port) && CanBindUdp(IPAddress.Any, port);

    /// <summary>The host binds loopback, so a port held there (and not on every address) is taken all the same.</summary>
    private static bool CanBindUdp(IPAddress address, ushort port)
    {
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.ExclusiveAddressUse = true;
            socket.Bind(new IPEndPoint(address, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>A UDP port the system reports free right now (it may be taken again before it is used).</summary>
    public static ushort FindFreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Any, 0));
        return (ushort)((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private static void ReportStartFailure() => PopupUI.ErrorMessage(Localization.GetText("Texto.JogoOfflineNaoIniciado"), null);

    /// <summary>Back to a manager that online play can use.</summary>
    private static void EndHost(Net.NetworkManager manager)
    {
        GameplayManager.IsOfflineHostGameplay = false;
        manager.ServerManager.AdmitOnlyLocalClient = false;
        manager.Transport.ServerBindAddress = IPAddress.Any;
        manager.Transport.ClientBindAddress = IPAddress.Any;
    }
}
