using Engine.Physics;
using Game.Content.Map;

namespace Game.Vehicles.Character;

/// <summary>
/// The physics layers of the on-foot character. The character's own objects sit on <see cref="Character"/>, which
/// no query of the truck or the cameras asks for; the character walks on and into everything a ray normally hits
/// (the map's ground and solids, every vehicle), and finds vehicles ahead on the same layers.
/// </summary>
public static class CharacterLayers
{
    /// <summary>The character's own objects (its figure and cameras).</summary>
    public const int Character = 14;

    /// <summary>What the character collides with and stands on.</summary>
    public const int CollisionMask = Physics.DefaultRaycastLayers & ~(1 << Character);

    /// <summary>
    /// Where the enter check finds vehicles: the map's solids' layer and every layer a networked vehicle's colliders
    /// move between (own, another player's, passable).
    /// </summary>
    public const int VehicleMask = (1 << MapSolids.Layer) | (1 << VehicleLayers.VehiclePlayer) | (1 << VehicleLayers.TrailerPlayer)
        | (1 << VehicleLayers.Remote) | (1 << VehicleLayers.Ghost);
}
