using Engine.Physics;

namespace Game.Vehicles;

/// <summary>
/// The collision layers of networked vehicles and which of them collide. Each client decides for itself whether
/// its vehicles and the other players' collide by moving their colliders between these layers.
/// </summary>
public static class VehicleLayers
{
    /// <summary>The local player's own truck, colliding.</summary>
    public const int VehiclePlayer = 6;

    /// <summary>The local player's own trailer, colliding.</summary>
    public const int TrailerPlayer = 7;

    /// <summary>Another player's vehicle, colliding.</summary>
    public const int Remote = 9;

    /// <summary>A vehicle that passes through every other player's vehicle (the world still holds it up).</summary>
    public const int Ghost = 10;

    /// <summary>The trailer's coupling trigger: only the hitch's overlap query looks for it.</summary>
    public const int TrailerCoupling = TruckSettings.TrailerHitchLayer;

    /// <summary>The local player's own truck and trailer (layers 6 and 7): what a remote vehicle waits to be clear of.</summary>
    public const int OwnVehiclesMask = (1 << VehiclePlayer) | (1 << TrailerPlayer);

    /// <summary>Every vehicle layer a player's vehicle can be on.</summary>
    private static readonly int[] VehicleLayersAll = [VehiclePlayer, TrailerPlayer, Remote, Ghost];

    /// <summary>
    /// What wheels roll on: anything ray casts see, but not a vehicle that passes through the others (a wheel
    /// would ride up on a truck its body drives through) nor coupling triggers.
    /// </summary>
    public const int WheelGroundLayers = Physics.DefaultRaycastLayers & ~(1 << Ghost) & ~(1 << TrailerCoupling);

    /// <summary>
    /// Sets the layer matrix: own vehicles collide with each other and with other players' vehicles; copies of
    /// other players' vehicles do not collide among themselves (their owners decide their encounters); a ghost
    /// vehicle collides with no vehicle; the coupling trigger with nothing. The world collides with every vehicle.
    /// </summary>
    public static void ConfigureCollisionMatrix()
    {
        Physics.IgnoreLayerCollision(Remote, Remote);
        foreach (int layer in VehicleLayersAll) Physics.IgnoreLayerCollision(Ghost, layer);
        for (int layer = 0; layer < LayerCollisionMatrix.LayerCount; layer++) Physics.IgnoreLayerCollision(TrailerCoupling, layer);
    }

    /// <summary>The layer a vehicle's colliders go to when it may collide: its owner's own truck or trailer layer, or the remote one.</summary>
    public static int CollidingLayer(bool isOwner, bool isTrailer) => !isOwner ? Remote : isTrailer ? TrailerPlayer : VehiclePlayer;
}
