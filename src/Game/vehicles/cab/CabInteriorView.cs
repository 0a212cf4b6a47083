using Engine.Objects;
using Engine.Rendering;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Cab;

/// <summary>
/// Draws the cab's inside only while the truck's own view is its cab camera (looking out of the window included): the
/// cab's glass hides it from every other view, so it would cost its draws for nothing. Parts under
/// <see cref="alwaysShown"/> (the door mirrors, outside the cab) are left alone.
/// </summary>
public sealed class CabInteriorView : Component
{
    public VehicleController? vehicleController;
    public Transform? alwaysShown;

    private readonly List<MeshRenderer> parts = new();
    private bool? shown;

    /// <summary>Whether the inside is drawn now.</summary>
    public bool Shown => shown == true;

    protected override void Start()
    {
        vehicleController = GetComponentInParent<VehicleController>();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (alwaysShown is null || !renderer.Transform.IsChildOf(alwaysShown)) parts.Add(renderer);
    }

    protected override void LateUpdate()
    {
        var vc = vehicleController;
        bool inCab = vc.IsAlive() && !vc.IsMultiplayerRemote && vc.CameraChanger?.CurrentCamera is { ActiveInHierarchy: true } camera
            && camera.GetComponent<CameraInsideVehicle>() is not null;
        if (inCab == shown) return;
        shown = inCab;
        foreach (var part in parts)
            if (part.IsAlive()) part.Enabled = inCab;
    }
}
