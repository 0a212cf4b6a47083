using System.Globalization;
using Engine.Logging;
using Engine.Scenes;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Sync;

namespace Game.Multiplayer;

/// <summary>
/// On the player object: the owner tells the server which local gameplay scene it plays in, at start and after
/// every local load, and the server keeps it in <see cref="ownerLocalScene"/> and in the player's room record.
/// A name that is neither empty nor a scene of this build is refused.
/// </summary>
public sealed class LocalSceneNetworkManager : NetworkBehaviour
{
    private readonly ServerRpc<string?> setCurrentLocalScene;
    private bool following;

    public LocalSceneNetworkManager()
    {
        ownerLocalScene = new SyncVar<string?>(this, "");
        setCurrentLocalScene = new ServerRpc<string?>(this, 0, SetCurrentLocalSceneServerRpc);
    }

    /// <summary>This client's own instance; none before its player object starts and after it stops.</summary>
    public static LocalSceneNetworkManager? local { get; private set; }

    public SyncVar<string?> ownerLocalScene { get; }

    public override void OnStartClient()
    {
        if (!IsOwner) return;
        local = this;
        LocalSceneManager.OnSceneLoad += Report;
        following = true;
        setCurrentLocalScene.Send(LocalSceneManager.currentLocalSceneName);
    }

    public override void OnStopClient()
    {
        if (!following) return;
        following = false;
        LocalSceneManager.OnSceneLoad -= Report;
        if (local == this) local = null;
    }

    internal static void ResetForTests() => local = null;

    /// <summary>The owner tells the server it plays in <paramref name="sceneName"/> now.</summary>
    internal void Report(string sceneName) => setCurrentLocalScene.Send(sceneName);

    private void SetCurrentLocalSceneServerRpc(string? sceneName, NetworkConnection sender)
    {
        sceneName ??= "";
        if (sceneName.Length > 0 && !SceneManager.IsRegistered(sceneName))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[LocalSceneNetwork] client: {0} informou uma cena que não existe; ignorada", OwnerId));
            return;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[LocalSceneNetwork] client: {0} mudou de cena gameplay para: {1}", OwnerId, sceneName));
        ownerLocalScene.Value = sceneName;
        var room = RoomMultiplayerManager.ServerRoomOf(NetworkManager);
        if (room is not null && Owner is { } owner && room.players.TryGetValue(owner, out var record))
            room.UpdatePlayerInfo(owner, record with { localScene = sceneName });
    }
}
