using Engine.Rendering;
using Engine.Timing;
using Game.Multiplayer;
using Net.Objects;

namespace Game.Vehicles.Network;

/// <summary>
/// On a host, whose own client sees every vehicle the server spawned: hides the decals of a vehicle whose owner
/// plays in another local gameplay scene than the host's player. A vehicle is decided once, after its owner's
/// room record and the host's scene are known; on a pure client and on a dedicated server the component switches
/// itself off.
/// </summary>
public sealed class VehicleHostInvisible : NetworkBehaviour
{
    public bool isHostVisible;
    public bool IsChecked;
    public bool isServerInitialized;
    public bool isClientInitialized;

    /// <summary>The vehicle is not the host's own.</summary>
    public bool isRemote;

    /// <summary>Seconds between attempts to decide.</summary>
    public float updateInterval = 0.2f;

    public float frameTime;

    /// <summary>Raised with the decision when it is made or changes.</summary>
    public event Action<bool>? OnUpdateHostVisible;

    protected override void Start() => IsChecked = false;

    public override void OnStartServer()
    {
        isRemote = true;
        isServerInitialized = true;
        isClientInitialized = false;
        UpdateVisibilityOnHost();
    }

    public override void OnStartClient()
    {
        isClientInitialized = true;
        isRemote = !IsOwner;
        if (!IsServerStarted)
        {
            Enabled = false;
            return;
        }
        isHostVisible = true;
        UpdateVisibilityOnHost();
    }

    protected override void LateUpdate()
    {
        // A pure client has nothing to hide; a dedicated server has no player of its own to decide for.
        if (isClientInitialized ? !IsServerStarted : isServerInitialized && !IsClientStarted)
        {
            Enabled = false;
            return;
        }
        if (!isRemote || IsChecked) return;
        frameTime += Time.DeltaTime;
        if (frameTime < updateInterval) return;
        frameTime = 0f;
        UpdateVisibilityOnHost();
    }

    /// <summary>Decides whether the host's player sees this vehicle: its owner plays in the host player's local scene.</summary>
    public void UpdateVisibilityOnHost()
    {
        if (!IsServerStarted) return;
        string? hostScene = LocalSceneNetworkManager.local?.ownerLocalScene.Value;
        if (string.IsNullOrEmpty(hostScene) || !RoomRecords.TryGet(Owner, out var record)) return;
        bool visible = IsSameLocalScene(record.localScene) && isClientInitialized;
        if (visible == isHostVisible && IsChecked) return;
        isHostVisible = visible;
        UpdateProjectors();
        OnUpdateHostVisible?.Invoke(isHostVisible);
        IsChecked = true;
    }

    /// <summary>Whether <paramref name="localScene"/> is the host player's current local scene.</summary>
    public bool IsSameLocalScene(string? localScene) =>
        !string.IsNullOrEmpty(localScene) && string.Equals(localScene, LocalSceneNetworkManager.local?.ownerLocalScene.Value, StringComparison.Ordinal);

    /// <summary>The vehicle's decals show exactly while the host's player sees it.</summary>
    public void UpdateProjectors()
    {
        foreach (var projector in GetComponentsInChildren<DecalProjector>(includeInactive: true)) projector.Enabled = isHostVisible;
    }
}
