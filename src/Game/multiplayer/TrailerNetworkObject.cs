using Engine.Objects;
using Game.Freight;
using Net.Objects;
using Net.Sync;

namespace Game.Multiplayer;

/// <summary>
/// The trailer's second networked behaviour: carries the synchronized <see cref="reboqueDataSync"/> text (value 0,
/// seen by every observer) for the trailer's data, and keeps the template's coupling trigger and the cargo visual at hand.
/// </summary>
public sealed class TrailerNetworkObject : NetworkBehaviour
{
    public TrailerNetworkObject() => reboqueDataSync = new SyncVar<string?>(this, string.Empty);

    /// <summary>The trailer's data as text, written by the server; empty until set.</summary>
    public SyncVar<string?> reboqueDataSync { get; }

    /// <summary>The template's coupling trigger object.</summary>
    public GameObject? triggerTrailerAttach;

    /// <summary>The cargo shown on the trailer, found when the trailer is created.</summary>
    public Carga? cargoVisual { get; private set; }

    protected override void Awake() => cargoVisual = GetComponentInChildren<Carga>(includeInactive: true);
}
