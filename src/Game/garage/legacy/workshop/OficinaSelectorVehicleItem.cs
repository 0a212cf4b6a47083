using Engine.Objects;

namespace Game.Garage;

/// <summary>
/// An icon point on a vehicle: while <see cref="showing"/>, the legacy workshop's floating-icon canvas keeps one
/// icon for its <see cref="module"/> over this point. Switching the point's object off and on takes the icon away
/// and brings it back.
/// </summary>
public sealed class OficinaSelectorVehicleItem : Component
{
    public VehicleCustomizationModule? module;

    /// <summary>Its icon should exist.</summary>
    public bool showing;

    protected override void OnEnable()
    {
        if (showing) SpawnItem();
    }

    protected override void OnDisable()
    {
        if (showing) RemoveItem();
    }

    public void SpawnItem()
    {
        if (OficinaWorldSpaceCanvas.Instance.IsAlive()) OficinaWorldSpaceCanvas.Instance.SpawnItem(this);
    }

    public void RemoveItem()
    {
        if (OficinaWorldSpaceCanvas.Instance.IsAlive()) OficinaWorldSpaceCanvas.Instance.RemoveItem(this);
    }
}
