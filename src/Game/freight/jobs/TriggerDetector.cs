using Engine.Objects;
using Engine.Physics;

namespace Game.Freight;

/// <summary>
/// On a body that moves through zones: remembers the one <see cref="TriggerObject"/> it is in (entering
/// another replaces it, leaving it clears it; entering another collider of the current zone's object is
/// ignored) and whether it is inside a collider tagged "Safe Area". A body of several colliders (a truck's chassis
/// and cab) counts as one: a zone collider is entered when the first of them touches it and left when the last
/// one has left it, so the cab poking out of a gate does not clear the gate.
/// </summary>
public class TriggerDetector : Component
{
    public const string SafeAreaTag = "Safe Area";

    public TriggerObject? currentTrigger;
    public bool OnSafeArea;

    /// <summary>A zone became current.</summary>
    public event Action<TriggerObject?>? OnTriggerObjectEnter;

    /// <summary>The current zone was left.</summary>
    public event Action? OnTriggerObjectExit;

    /// <summary>Any trigger collider was entered, with its object.</summary>
    public event Action<GameObject>? OnTriggerEnterEvent;

    public event Action<GameObject>? OnTriggerExitEvent;
    public event Action? OnEnterSafeAreaEvent;
    public event Action? OnExitSafeAreaEvent;

    // How many of this body's colliders overlap each zone collider.
    private readonly Dictionary<Collider, int> overlaps = new();

    public virtual bool CanDetect() => true;

    /// <summary>True while some collider of this body overlaps <paramref name="zone"/>.</summary>
    protected bool IsOverlapping(Collider zone) => overlaps.ContainsKey(zone);

    public virtual void OnEnterTriggerObject(TriggerObject zone) => OnTriggerObjectEnter?.Invoke(currentTrigger);

    public virtual void OnExitTriggerObject(TriggerObject zone) => OnTriggerObjectExit?.Invoke();

    protected override void OnTriggerEnter(Collider other)
    {
        int count = overlaps.GetValueOrDefault(other);
        overlaps[other] = count + 1;
        if (count > 0) return;
        var go = other.GameObject;
        if (currentTrigger.IsAlive() && currentTrigger.GameObject == go) return;
        OnTriggerEnterEvent?.Invoke(go);
        if (go.CompareTag(SafeAreaTag) && !OnSafeArea)
        {
            OnSafeArea = true;
            OnEnterSafeAreaEvent?.Invoke();
        }
        if (go.GetComponent<TriggerObject>() is { } zone)
        {
            currentTrigger = zone;
            OnEnterTriggerObject(zone);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        int count = overlaps.GetValueOrDefault(other);
        if (count > 1)
        {
            overlaps[other] = count - 1;
            return;
        }
        overlaps.Remove(other);
        var go = other.GameObject;
        OnTriggerExitEvent?.Invoke(go);
        if (go.CompareTag(SafeAreaTag) && OnSafeArea)
        {
            OnSafeArea = false;
            OnExitSafeAreaEvent?.Invoke();
        }
        if (currentTrigger.IsAlive() && currentTrigger.GameObject == go)
        {
            OnExitTriggerObject(currentTrigger);
            currentTrigger = null;
        }
    }
}
