namespace Game.Vehicles.Network;

/// <summary>The networked truck's form of <see cref="VehicleNetwork"/>.</summary>
public sealed class TruckNetwork : VehicleNetwork;
