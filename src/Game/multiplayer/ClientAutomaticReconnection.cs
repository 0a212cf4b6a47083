using System.Collections;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;
using Net;

namespace Game.Multiplayer;

/// <summary>
/// Wins a lost room connection back: it shows the reconnection overlay and starts the client again, attempt after
/// attempt with <see cref="RetryPause"/> between them, for up to <see cref="maxTimeoutReconnection"/> seconds of
/// game time. Admission, a refusal or going idle ends it; when time runs out without admission the client stops
/// and the status goes back to Idle. The overlay hides whenever the attempts end.
/// </summary>
public sealed class ClientAutomaticReconnection : Component
{
    public const float RetryPause = 2f;
    public const float FinalPause = 1f;

    public bool enableAutomaticReconnection = true;
    public float maxTimeoutReconnection = 30f;

    private NetworkManager? manager;
    private Routine? reconnection;

    protected override void Awake() => manager = GetComponent<NetworkManager>() ?? GetComponentInParent<NetworkManager>();

    protected override void OnEnable()
    {
        ClientConnectionManager.OnLostConnection += OnLostConnection;
        ClientConnectionManager.OnClientStatusChanged += OnClientStatusChanged;
    }

    protected override void OnDisable()
    {
        ClientConnectionManager.OnLostConnection -= OnLostConnection;
        ClientConnectionManager.OnClientStatusChanged -= OnClientStatusChanged;
    }

    private void OnLostConnection()
    {
        // The overlay promises a reconnection: it shows only when one runs.
        // A room of the room service is won back by its own reconnection.
        if (!enableAutomaticReconnection || manager is null || MultiplayerVPS.RoomServiceRoad.IsCurrent(manager)) return;
        ClientReconnectionScreen.Instance?.SetReconnectionEnabled(true);
        if (ClientConnectionManager.IsReconnecting) return;
        ClientConnectionManager.IsReconnecting = true;
        reconnection = StartRoutine(Reconnect(manager));
    }

    private void OnClientStatusChanged(ClientStatus status)
    {
        if (status is not (ClientStatus.Idle or ClientStatus.InGame or ClientStatus.AuthenticationFailed) || reconnection is null) return;
        StopRoutine(reconnection);
        reconnection = null;
        ClientConnectionManager.IsReconnecting = false;
        ClientReconnectionScreen.Instance?.SetReconnectionEnabled(false);
    }

    private IEnumerator Reconnect(NetworkManager network)
    {
        float start = Time.TimeSinceStart;
        bool TimeLeft() => Time.TimeSinceStart - start < maxTimeoutReconnection;
        // The lost connection is still being torn down when this starts.
        yield return null;
        while (TimeLeft())
        {
            network.ClientManager.StartConnection();
            while (ClientConnectionManager.currentNetStatus != ClientConnectionManager.NetStatus.Disconnected && TimeLeft()) yield return null;
            if (ClientConnectionManager.currentNetStatus == ClientConnectionManager.NetStatus.Disconnected && TimeLeft())
                yield return new WaitForSeconds(RetryPause);
        }
        yield return new WaitForSeconds(FinalPause);
        reconnection = null;
        ClientConnectionManager.IsReconnecting = false;
        if (ClientConnectionManager.currentClientStatus != ClientStatus.InGame)
        {
            network.ClientManager.StopConnection();
            ClientConnectionManager.SetClientStatus(ClientStatus.Idle);
        }
        ClientReconnectionScreen.Instance?.SetReconnectionEnabled(false);
    }
}
