using Game.Vehicles;

namespace Game.Multiplayer;

/// <summary>The truck's collision handler: a truck that never gets clear of the others stays passable until the next decision.</summary>
public sealed class VehicleNetworkCollisionHandler : NetworkCollisionHandler
{
    public const int LAYER_VEHICLE_PLAYER = VehicleLayers.VehiclePlayer;
    public const int LAYER_VEHICLE_REMOTE = VehicleLayers.Remote;
    public const int LAYER_VEHICLE_GHOST = VehicleLayers.Ghost;

    protected override int OwnerCollidingLayer => LAYER_VEHICLE_PLAYER;

    protected override bool EnablesAfterTimeout => false;
}
