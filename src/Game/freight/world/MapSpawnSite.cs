using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// A place where a truck, and a trailer behind it, may be put down: the two slots (either may be missing) and the
/// spawn tag ("GasStation" at fuel stations). Every spawn site hangs under the scene's spawner root.
/// </summary>
public sealed class MapSpawnSite : Component
{
    /// <summary>Metres from the truck slot back to the coupled trailer's slot: fifth wheel plus kingpin offsets.</summary>
    public const float TrailerBehindTruck = 6.65f;

    public const string GasStationTag = "GasStation";

    public Transform? vehicle;
    public Transform? trailer;
    public string spawnTag = "";
    public bool isDefault;
}
