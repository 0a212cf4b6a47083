using Net.Connections;

namespace Net.Objects;

/// <summary>
/// A rule for who may see a networked object: the server spawns the object only on connections for which every
/// condition of the object passes (the owner always sees its own objects). Conditions are checked again when the
/// object or a connection changes and on <see cref="NetworkObject.RebuildObservers"/>; timed ones also every few ticks.
/// </summary>
public abstract class ObserverCondition
{
    /// <summary>The object this condition guards; set when it is added.</summary>
    public NetworkObject? NetworkObject { get; internal set; }

    /// <summary>Re-evaluated periodically as well as on changes.</summary>
    public virtual bool IsTimed => false;

    /// <summary>May <paramref name="connection"/> observe the object? Called on the server only.</summary>
    public abstract bool ConditionMet(NetworkConnection connection);
}
