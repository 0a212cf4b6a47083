using System.Numerics;
using Game.Garage;

namespace Game.Freight;

/// <summary>A request to spawn a trailer: absolute pose, catalogue key, inventory save key and compact customization.</summary>
public struct TrailerSpawnData
{
    public Vector3 position;
    public Quaternion rotation;
    public string? prefabId;
    public string? inventoryKey;
    public TrailerCustomizationNetData customization;
}
