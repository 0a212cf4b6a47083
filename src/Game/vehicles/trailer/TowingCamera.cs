/*
 * Switches the chase camera between two local positions on the hitch's attach and detach events.
 * Start remembers the uncoupled position and subscribes; OnDestroy unsubscribes.
 */
using System.Numerics;
using Engine.Objects;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Trailer;

/// <summary>Moves a truck's chase camera back and up while a trailer is coupled, so the rig stays in view.</summary>
public sealed class TowingCamera : Component
{
    public Transform? chaseCamera;
    public Vector3 coupledPosition = new(0f, 6.5f, -23f);

    private Vector3 uncoupledPosition;
    private TrailerHitchModule? hitch;

    protected override void Start()
    {
        hitch = GetComponent<TrailerHitchModuleWrapper>()?.Module;
        if (hitch is null || chaseCamera is null) return;
        // Read before the camera can be moved below; otherwise detaching would restore the coupled
        // position.
        uncoupledPosition = chaseCamera.LocalPosition;
        hitch.OnAttach += OnAttach;
        hitch.OnDetach += OnDetach;
        // A trailer coupled before the subscription raised no event here, so the state is checked
        // once.
        if (hitch.Attached) chaseCamera.LocalPosition = coupledPosition;
    }

    protected override void OnDestroy()
    {
        if (hitch is null) return;
        hitch.OnAttach -= OnAttach;
        hitch.OnDetach -= OnDetach;
    }

    private void OnAttach(TrailerModule trailer)
    {
        if (chaseCamera is not null) chaseCamera.LocalPosition = coupledPosition;
    }

    private void OnDetach(TrailerModule trailer)
    {
        if (chaseCamera is not null) chaseCamera.LocalPosition = uncoupledPosition;
    }
}
