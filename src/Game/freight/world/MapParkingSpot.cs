using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// A parking bay: the object's own position is where the parked trailer (or rigid truck) must stand. It holds the
/// cargo keys the bay takes, the marking shown while a parking check runs (hidden until then) and the slots where a
/// trailer and a truck for this bay are placed.
/// </summary>
public sealed class MapParkingSpot : Component
{
    public List<string> cargas = new();
    public GameObject? visualZona;
    public Transform? spawnReboque;
    public Transform? spawnTruck;
}
