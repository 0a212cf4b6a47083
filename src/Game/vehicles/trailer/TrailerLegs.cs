using Engine.Objects;
using Engine.Physics;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Trailer;

/// <summary>
/// The landing legs that hold an uncoupled trailer's nose: their colliders stand on the ground while the trailer is
/// uncoupled and are wound up (off) while a truck carries the nose.
/// </summary>
public sealed class TrailerLegs : Component
{
    public List<Collider> legColliders = new();
    private TrailerModule? module;

    protected override void Awake()
    {
        module = GetComponent<TrailerModuleWrapper>()?.Module;
        if (module is null) return;
        module.OnAttach += OnAttach;
        module.OnDetach += OnDetach;
    }

    protected override void OnDestroy()
    {
        if (module is null) return;
        module.OnAttach -= OnAttach;
        module.OnDetach -= OnDetach;
    }

    public bool LegsDown => legColliders.Count > 0 && legColliders[0].Enabled;

    private void OnAttach(TrailerHitchModule hitch) => SetDown(false);

    private void OnDetach() => SetDown(true);

    private void SetDown(bool down)
    {
        foreach (var c in legColliders)
            if (c.IsAlive()) c.Enabled = down;
    }
}
