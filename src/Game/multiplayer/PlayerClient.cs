using Engine.App;
using Engine.Logging;
using Game.Core;
using Net.Objects;
using Net.Rpcs;
using Net.Sync;

namespace Game.Multiplayer;

/// <summary>
/// The per-connection player object's identity: the owner tells the server its user name and id when its client
/// starts, and the server publishes them to every observer. <see cref="local"/> is this client's own.
/// </summary>
public sealed class PlayerClient : NetworkBehaviour
{
    private readonly ServerRpc<(string?, string?, string?, NetworkBehaviour?)> registerPlayerData;

    public PlayerClient()
    {
        SyncUserName = new SyncVar<string?>(this);
        SyncUserUID = new SyncVar<string?>(this);
        registerPlayerData = new ServerRpc<(string?, string?, string?, NetworkBehaviour?)>(this, 1,
            (data, _) => RegisterPlayerDataServer(data.Item1, data.Item2));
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

    private void RegisterPlayerDataServer(string? userName, string? userUid)
    {
        SyncUserName.Value = userName;
        SyncUserUID.Value = userUid;
        Debug.Log("[Player Client] Client name: (" + userName + ") network id: " + OwnerId + " -> Iniciou no Servidor.");
    }
}
