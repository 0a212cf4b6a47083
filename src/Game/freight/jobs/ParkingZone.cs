using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// A parking bay for loading or unloading: the object's own position is where the truck (or its trailer) must stand.
/// Its marking is hidden until a parking check shows the bay; the two slots say where a trailer and a truck for this
/// bay are placed.
/// </summary>
public sealed class ParkingZone : Component
{
    public GameObject? visualZona;
    public Transform? spawnReboque;
    public Transform? spawnTruck;

    protected override void Awake()
    {
        if (visualZona.IsAlive()) visualZona.SetActive(false);
    }

    public void Ativar()
    {
        GameObject.SetActive(true);
        if (visualZona.IsAlive()) visualZona.SetActive(true);
    }

    public void Desativar()
    {
        GameObject.SetActive(false);
        if (visualZona.IsAlive()) visualZona.SetActive(false);
    }
}
