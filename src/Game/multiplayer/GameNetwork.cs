using System.Numerics;
using Engine.Objects;
using Game.Content;
using Game.Core;
using Net;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// The game's one persistent network manager: it registers the game's record serializers, gives the framework
/// the game's spawnable templates and the player template, spawns the room's shared clock and weather when the
/// server starts, and tells the running-game flags whether this process is a pure client and when the client
/// connection starts stopping. A second copy removes itself.
/// </summary>
public sealed class GameNetwork : Component
{
    private NetworkManager? manager;

    /// <summary>The network manager of the running game, or null before start-up and after it is gone.</summary>
    public static NetworkManager? Manager { get; private set; }

    protected override void Awake()
    {
        if (Manager.IsAlive() && Manager.GameObject != GameObject)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        NetRecordWriters.InitializeOnce();
        manager = GetComponent<NetworkManager>() ?? GameObject.AddComponent<NetworkManager>();
        manager.Templates = NetworkTemplates.Create();
        manager.PositionFrame = new OriginPositionFrame();
        manager.ServerManager.PlayerTemplate = PlayerObjectTemplate.Name;
        manager.ClientManager.OnClientConnectionState += OnClientConnectionState;
        manager.ServerManager.OnServerConnectionState += OnServerConnectionState;
        var live = manager;
        GameplayManager.IsClientOnlyProcess = () => live.IsClientStarted && !live.IsServerStarted;
        Manager = manager;
    }

    protected override void OnDestroy()
    {
        if (manager is null) return;
        manager.ClientManager.OnClientConnectionState -= OnClientConnectionState;
        manager.ServerManager.OnServerConnectionState -= OnServerConnectionState;
        if (Manager == manager) Manager = null;
    }

    private void OnServerConnectionState(LocalConnectionState state)
    {
        if (state != LocalConnectionState.Started || manager is null) return;
        // Lives as long as the server, whatever scenes load meanwhile.
        if (manager.ServerManager.Spawn(TimeOfDayNetworkTemplate.Name, Vector3.Zero, Quaternion.Identity) is { } clock)
            DontDestroyOnLoad(clock.GameObject);
    }

    private static void OnClientConnectionState(LocalConnectionState state)
    {
        if (state == LocalConnectionState.Stopping) GameplayManager.OnClientStopping();
    }
}
