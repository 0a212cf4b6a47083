using Engine.Objects;
using Kits.Traffic;

namespace Game.Freight.Traffic;

/// <summary>A traffic truck that can tow a <see cref="TrailerTraffic"/>: its car controller and its towing point.</summary>
public sealed class TrailerTrafficVehicle : Component
{
    /// <summary>The towing point, a child of the truck (set on the template).</summary>
    public Transform? connector;

    /// <summary>The traffic car controller on the same object, found at creation.</summary>
    public TrafficCarController? carController { get; private set; }

    protected override void Awake() => carController = GetComponent<TrafficCarController>();

    /// <summary>Couples <paramref name="trailer"/> to this truck when both it and the truck's connector exist.</summary>
    public void ConnectTrailer(TrailerTraffic? trailer)
    {
        if (trailer.IsAlive() && connector.IsAlive()) trailer.ConnectVehicle(this);
    }
}
