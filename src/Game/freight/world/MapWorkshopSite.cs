using Engine.Objects;

namespace Game.Freight;

/// <summary>A workshop zone of the map scene: its record and its trigger zone.</summary>
public sealed class MapWorkshopSite : Component
{
    /// <summary>The zone's size on the ground and its height, m: room for a rig's tractor unit.</summary>
    public static readonly System.Numerics.Vector3 ZoneSize = new(5f, 5f, 12f);

    public MapWorkshopData? data;
    public MapZoneVolume? zone;
}
