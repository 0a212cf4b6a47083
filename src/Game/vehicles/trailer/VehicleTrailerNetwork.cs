using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;
using Net;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Sync;

namespace Game.Vehicles.Trailer;

/// <summary>
/// Makes a truck's coupling visible to everyone. The owner's client is the source: its hitch's coupling events send
/// the coupled trailer's object id (or none) to the server, which keeps it in <see cref="AttachedTrailerNetId"/>;
/// every other client couples its own copies of the two vehicles when the value changes, waiting for a trailer it
/// has not spawned yet (looked up among this client's own objects). Only a wait for the current value may couple: a
/// newer value drops an older wait. The server
/// takes a coupling only of a trailer spawned for the truck's owner (owned or lent by a job). The server's own copies
/// are not coupled here.
/// </summary>
public sealed class VehicleTrailerNetwork : NetworkBehaviour
{
    /// <summary>Distance within which the local attach stops pulling the trailer and couples it.</summary>
    public const float AttachPullDistance = 0.7f;

    /// <summary>Seconds between reaching the hitch and coupling.</summary>
    public const float AttachDelay = 0.1f;

    private readonly ServerRpc<int> attachTrailerServer;
    private readonly ServerRpc detachTrailerServer;
    private TrailerHitchModule? _trailerHitchModule;
    private VehicleController? _vehicleController;
    private bool hitchEventsFollowed;
    private int waitingForId;

    public NetworkObject? attachedTrailerNetObject;

    public VehicleTrailerNetwork()
    {
        AttachedTrailerNetId = new SyncVar<int>(this, 0);
        AttachedTrailerNetId.OnChange += OnAttachedTrailerChanged;
        attachTrailerServer = new ServerRpc<int>(this, 0, AttachTrailerServerRpc);
        detachTrailerServer = new ServerRpc(this, 1, DetachTrailerServerRpc);
    }

    /// <summary>The coupled trailer's networked object id; 0 (or less) for none.</summary>
    public SyncVar<int> AttachedTrailerNetId { get; }

    public TrailerHitchModule? TrailerHitch => _trailerHitchModule;

    protected override void Awake()
    {
        _vehicleController = GetComponent<VehicleController>();
        _trailerHitchModule = GetComponent<TrailerHitchModuleWrapper>()?.Module;
    }

    protected override void OnDestroy() => FollowHitch(false);

    public override void OnStartClient()
    {
        if (IsOwner) FollowHitch(true);
        else if (AttachedTrailerNetId.Value > 0) Couple(AttachedTrailerNetId.Value);
    }

    public override void OnStopClient()
    {
        waitingForId = 0;
        FollowHitch(false);
        if (_trailerHitchModule is not { Attached: true } hitch) return;
        try
        {
            hitch.Detach();
        }
        catch (Exception e)
        {
            Debug.LogError("Error detaching trailer: " + e.Message);
        }
    }

    /// <summary>Brings the trailer to the hitch (pulling it each physics step until within 0.7 m) and couples it.</summary>
    public void AttachTrailerExternal(VehicleController trailer)
    {
        if (!IsClientInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ClientNotActive);
            return;
        }
        if (_trailerHitchModule is null || !trailer.IsAlive()) return;
        StartRoutine(AttachRoutine(trailer));
    }

    /// <summary>Uncouples at once; on the owner the hitch's event tells the server.</summary>
    public void DettachTrailerExternal()
    {
        if (!IsClientInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ClientNotActive);
            return;
        }
        _trailerHitchModule?.Detach();
    }

    private IEnumerator AttachRoutine(VehicleController trailer)
    {
        attachedTrailerNetObject = trailer.GetComponent<NetworkObject>();
        if (trailer.GetComponent<TrailerModuleWrapper>()?.Module is not { } module || _trailerHitchModule is not { } hitch) yield break;
        yield return new WaitForFixedUpdate();
        while (trailer.IsAlive() && Distance(module, hitch) > AttachPullDistance)
        {
            if (trailer.Rigidbody is not { } body) yield break;
            body.MovePosition(body.Position - (module.CouplingPosition - hitch.HitchPosition));
            if (Distance(module, hitch) < AttachPullDistance) break;
            yield return new WaitForFixedUpdate();
        }
        yield return new WaitForSeconds(AttachDelay);
        if (!trailer.IsAlive()) yield break;
        Debug.Log("Engatando o reboque");
        hitch.AttachTrailer(module);
    }

    private static float Distance(TrailerModule trailer, TrailerHitchModule hitch) => Vector3.Distance(trailer.CouplingPosition, hitch.HitchPosition);

    private void FollowHitch(bool follow)
    {
        if (_trailerHitchModule is not { } hitch || follow == hitchEventsFollowed) return;
        hitchEventsFollowed = follow;
        if (follow)
        {
            hitch.OnAttach += OnHitchAttach;
            hitch.OnDetach += OnHitchDetach;
        }
        else
        {
            hitch.OnAttach -= OnHitchAttach;
            hitch.OnDetach -= OnHitchDetach;
        }
    }

    private void OnHitchAttach(TrailerModule trailer)
    {
        attachedTrailerNetObject = trailer.VehicleController?.GetComponent<NetworkObject>();
        if (attachedTrailerNetObject is { IsSpawned: true } networked && IsClientInitialized) attachTrailerServer.Send(networked.ObjectId);
    }

    private void OnHitchDetach(TrailerModule trailer)
    {
        attachedTrailerNetObject = null;
        if (IsClientInitialized) detachTrailerServer.Send();
    }

    private void AttachTrailerServerRpc(int trailerNetObjectId, NetworkConnection sender)
    {
        if (!IsServerInitialized || sender != Owner) return;
        if (ServerManager?.Objects.TryGetValue(trailerNetObjectId, out var trailer) != true || trailer is null
            || trailer.GetComponent<TrailerModuleWrapper>() is null || trailer.Owner != Owner)
        {
            Debug.LogWarning($"[VehicleTrailerNetwork] Engate recusado: o reboque {trailerNetObjectId} não pertence ao dono do caminhão {ObjectId}");
            return;
        }
        AttachedTrailerNetId.Value = trailerNetObjectId;
    }

    private void DetachTrailerServerRpc(NetworkConnection sender)
    {
        if (!IsServerInitialized || sender != Owner) return;
        AttachedTrailerNetId.Value = 0;
    }

    private void OnAttachedTrailerChanged(int previous, int next, bool asServer)
    {
        if (asServer || IsOwner || !IsClientInitialized) return;
        if (next <= 0)
        {
            waitingForId = 0;
            if (_trailerHitchModule is { Attached: true } hitch) hitch.Detach();
            attachedTrailerNetObject = null;
            return;
        }
        Couple(next);
    }

    /// <summary>Couples this client's copy of the trailer with that id, at once or when it spawns here.</summary>
    private void Couple(int trailerId)
    {
        waitingForId = trailerId;
        if (TryFind(trailerId, out var found))
        {
            CoupleFound(trailerId, found);
            return;
        }
        StartRoutine(WaitForTrailer(trailerId));
    }

    /// <summary>Waits for the trailer of that id among this client's objects while it is still the one wanted.</summary>
    private IEnumerator WaitForTrailer(int trailerId)
    {
        NetworkObject? found;
        while (!TryFind(trailerId, out found))
        {
            yield return null;
            // A later value replaced this one while it waited: never couple what is no longer wanted.
            if (waitingForId != trailerId || !IsClientInitialized) yield break;
        }
        CoupleFound(trailerId, found);
    }

    private bool TryFind(int trailerId, [NotNullWhen(true)] out NetworkObject? found)
    {
        found = null;
        return ClientManager?.Objects.TryGetValue(trailerId, out found) == true && found.IsAlive();
    }

    private void CoupleFound(int trailerId, NetworkObject found)
    {
        if (waitingForId != trailerId) return;
        waitingForId = 0;
        if (found.GetComponent<TrailerModuleWrapper>()?.Module is not { } module || _trailerHitchModule is not { } hitch) return;
        if (hitch.AttachedTrailer == module) return;
        if (hitch.Attached) hitch.Detach();
        hitch.AttachTrailer(module);
        attachedTrailerNetObject = found;
    }
}
