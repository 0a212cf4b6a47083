using Engine.Objects;

namespace Game.Freight;

/// <summary>A workshop zone of the map scene: its record and its trigger zone.</summary>
public sealed class MapWorkshopSite : Component
{
    /// <summary>The painted bay on the ground, m: width, length; a tractor unit stands in it.</summary>
    public static readonly System.Numerics.Vector2 BaySize = new(5f, 10f);

    /// <summary>
    /// The trigger's size, m: a low, short band across the middle of the bay. A truck's detector keeps a zone only
    /// while the truck's origin is within 5 m of the zone's, and lets it go when any one of the truck's colliders
    /// leaves it: the band reaches only as high as the chassis (the cab and the body stand above it), and is short
    /// enough that the chassis' nose, 3.6 m ahead of the origin, enters it with the origin already that close, also off the bay's middle line.
    /// </summary>
    public static readonly System.Numerics.Vector3 ZoneSize = new(5f, 1f, 2f);

    public MapWorkshopData? data;
    public MapZoneVolume? zone;
}
