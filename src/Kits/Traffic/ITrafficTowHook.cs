using Engine.Objects;

namespace Kits.Traffic;

/// <summary>
/// What a truck template tows: the spawner asks it for the room behind the truck before placing one, and calls it
/// once the truck stands on its lane to build and couple the load behind it.
/// </summary>
public interface ITrafficTowHook
{
    /// <summary>Length the towed load takes behind the truck's rear, m, kept free when a truck is placed.</summary>
    float TowLength { get; }

    /// <summary>
    /// Builds the load behind <paramref name="truck"/> (at its <see cref="TrafficCarController.towConnector"/>) and
    /// couples it; returns its root, which the spawner moves with the origin and removes together with the truck, or
    /// null when this truck tows nothing this time.
    /// </summary>
    GameObject? Attach(TrafficCarController truck);
}
