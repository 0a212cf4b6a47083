using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// A zone of the scene the player's truck reacts to (a company yard, a fuel pump lane, a workshop), on an object
/// with a trigger collider. A <see cref="TriggerDetector"/> asks it whether it may be entered, tells it when it
/// is, and asks it to interact; the kinds of zone derive from it.
/// </summary>
public class TriggerObject : Component
{
    /// <summary>The zone offers an interaction (the HUD shows its hint).</summary>
    public bool interactable;

    /// <summary>Switching the truck's engine off inside the zone starts the interaction.</summary>
    public bool vehicleEngineOff;

    /// <summary>A detector entered the zone. (The zone's own notice, not the physics callback of the same name.)</summary>
    public new event Action<TriggerDetector>? OnTriggerEnter;

    public new event Action<TriggerDetector>? OnTriggerExit;

    public event Action<TriggerDetector>? OnInteract;

    public virtual bool CanTrigger(TriggerDetector detector) => true;

    public virtual bool CanInteract(TriggerDetector detector) => interactable;

    public virtual void RequestEnterTrigger(TriggerDetector detector) => OnTriggerEnter?.Invoke(detector);

    public virtual void OnExitTrigger(TriggerDetector detector) => OnTriggerExit?.Invoke(detector);

    public virtual void RequestInteract(TriggerDetector detector) => OnInteract?.Invoke(detector);
}
