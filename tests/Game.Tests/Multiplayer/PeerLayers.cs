using Engine.Objects;
using Engine.Physics;
using Kits.VehiclePhysics.Wheels;
using Net;

namespace Game.Tests.Multiplayer;

/// <summary>
/// Keeps the peers of a room that all live in one process and one physics world from touching each other's
/// copies: every peer gets a layer of its own that the other peers' layers pass through, for solid colliders and
/// wheel rays alike (triggers keep their layers, which the game's queries look for).
/// </summary>
internal sealed class PeerLayers
{
    private const int FirstLayer = 20;
    private readonly Dictionary<NetworkManager, int> layers = new();

    /// <summary>Gives <paramref name="peer"/> its layer, apart from every peer added before.</summary>
    public void Add(NetworkManager peer)
    {
        if (layers.ContainsKey(peer)) return;
        int layer = FirstLayer + layers.Count;
        foreach (var other in layers.Values) Physics.IgnoreLayerCollision(layer, other);
        layers[peer] = layer;
    }

    /// <summary>Puts <paramref name="copy"/>, <paramref name="peer"/>'s copy of a vehicle, on the peer's layer.</summary>
    public void Separate(GameObject copy, NetworkManager peer)
    {
        // The peer layers stand in for the collision layers here: the copy's collision handler would move its colliders.
        foreach (var handler in copy.GetComponents<Game.Multiplayer.NetworkCollisionHandler>()) EngineObject.DestroyImmediate(handler);
        int layer = layers[peer];
        int others = layers.Values.Where(l => l != layer).Aggregate(0, (mask, l) => mask | 1 << l);
        foreach (var collider in copy.GetComponentsInChildren<Collider>(includeInactive: true))
            if (!collider.IsTrigger) collider.GameObject.Layer = layer;
        foreach (var wheel in copy.GetComponentsInChildren<WheelController>(includeInactive: true)) wheel.GroundLayers &= ~others;
    }
}
