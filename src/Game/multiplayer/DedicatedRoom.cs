using System.Globalization;
using System.Net;
using Engine.App;
using Engine.Logging;
using Game.Core;
using MultiplayerVPS;

namespace Game.Multiplayer;

/// <summary>
/// <c>--server --port P [--bind ADDRESS]</c>: the dedicated room starts listening as soon as the server has started
/// up, on port P of the bind address of <see cref="RoomSettings"/> (or of <c>--bind</c> for this run), with the
/// room's name, capacity and password from the settings too. Its operator then types commands on standard input
/// (<see cref="OperatorCommands"/>).
/// A port that is missing, malformed or taken is logged and the process ends with a failure code, so an operator's
/// script sees it at once.
/// </summary>
public sealed class DedicatedRoom : GameInitialize
{
    public const string PortOption = "--port";

    public const string BindOption = "--bind";

    /// <summary>Exit code of a room that could not open.</summary>
    public const int FailedExitCode = 3;

    private bool requested;

    public override void OnInitServer() => requested = Application.Options.ValueOf(PortOption) is not null;

    // After every start-up hook and manager has woken: the network manager is there by now.
    protected override void Start()
    {
        if (!requested || Application.Options.ValueOf(PortOption) is not { } text) return;
        if (!ushort.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port == 0)
        {
            Fail($"[DedicatedRoom] {PortOption} needs a port number from 1 to 65535, got '{text}'");
            return;
        }
        var settings = RoomSettings.Current;
        var address = Application.Options.ValueOf(BindOption) ?? settings.serverBindAddress;
        if (!IPAddress.TryParse(address, out var bind))
        {
            Fail($"[DedicatedRoom] The bind address '{address}' is not an IP address");
            return;
        }
        if (GameNetwork.Manager is not { } manager)
        {
            Fail("[DedicatedRoom] There is no network manager to open the room with");
            return;
        }
        // A room of the room service has its name, capacity and password from "SERVER_DATA" already.
        if (GameServerVPS.Instance is not { isVPS: true })
        {
            RoomMultiplayerManager.RoomName = string.IsNullOrEmpty(settings.roomName) ? null : settings.roomName;
            RoomMultiplayerManager.MaxPlayers = Math.Max(1, settings.maxPlayers);
            if (!string.IsNullOrEmpty(settings.roomPassword)) manager.GetComponent<GameAuthenticator>()?.SetServerPassword(settings.roomPassword);
        }
        manager.Transport.ServerBindAddress = bind;
        manager.Transport.Port = port;
        if (!manager.ServerManager.StartConnection())
        {
            Fail(string.Format(CultureInfo.InvariantCulture, "[DedicatedRoom] The room could not listen on {0}:{1}", bind, port));
            return;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[DedicatedRoom] Listening on {0}:{1} for {2} players", bind, manager.Transport.ServerPort, RoomMultiplayerManager.MaxPlayers));
        GameObject.AddComponent<OperatorConsole>().manager = manager;
    }

    private static void Fail(string message)
    {
        Debug.LogError(message);
        Application.Quit(FailedExitCode);
    }
}
