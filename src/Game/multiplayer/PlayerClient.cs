using Engine.App;
using Engine.Logging;
using Game.Core;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Sync;

namespace Game.Multiplayer;

/// <summary>
/// The per-connection player object's identity. When its client starts, the owner registers with the server,
/// which publishes the user name and id the connection was admitted with (its <see cref="ClientAuthData"/>), not
/// what the client sends now. <see cref="ManualStopConnection"/> announces a voluntary leave. <see cref="local"/>
/// is this client's own.
/// </summary>
public sealed class PlayerClient : NetworkBehaviour
{
    private readonly ServerRpc<(string?, string?, string?, NetworkBehaviour?)> registerPlayerData;
    private readonly ServerRpc<NetworkBehaviour?> manualExit;

    public PlayerClient()
    {
        SyncUserName = new SyncVar<string?>(this);
        SyncUserUID = new SyncVar<string?>(this);
        registerPlayerData = new ServerRpc<(string?, string?, string?, NetworkBehaviour?)>(this, 1, (_, sender) => RegisterPlayerDataServer(sender));
        manualExit = new ServerRpc<NetworkBehaviour?>(this, 2, (_, _) => ManualExitServer());
    }

    /// <summary>This client's own player object; none before it spawns and after it is gone.</summary>
    public static PlayerClient? local { get; private set; }

    public SyncVar<string?> SyncUserName { get; }

    public SyncVar<string?> SyncUserUID { get; }

    public override void OnStartClient()
    {
        if (!IsOwner) return;
        local = this;
        var user = GameDataContent.gameData.user;
        registerPlayerData.Send((user.UserName, user.UserUID, Application.Version, null));
    }

    public override void OnStopClient()
    {
        if (local == this) local = null;
    }

    /// <summary>The owner tells the server it leaves the room; the connection itself stays until the client stops it.</summary>
    public void ManualStopConnection() => manualExit.Send(null);

    internal static void ResetForTests() => local = null;

    private void RegisterPlayerDataServer(NetworkConnection sender)
    {
        var admitted = sender.CustomData as ClientAuthData;
        SyncUserName.Value = admitted?.Username;
        SyncUserUID.Value = admitted?.Guid;
        Debug.Log("[Player Client] Client name: (" + LogText.Escape(admitted?.Username) + ") network id: " + OwnerId + " -> Iniciou no Servidor.");
    }

    private void ManualExitServer() => RoomMultiplayerManager.ServerRoomOf(NetworkManager)?.PlayerExitRoom(Owner, true);
}
