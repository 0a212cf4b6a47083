/*
 * Checks that a truck's lamps look right on two clients of one room. The constructor starts a
 * server, connects both clients, spawns a truck owned by the first and waits until each client
 * holds its own copy. The tests then compare the copies, `owned` and `seen`: their remote decals,
 * and their headlights while the engine is off.
 */
using System.Numerics;
using Game.Tests.Multiplayer;
using Game.Vehicles;
using Game.Vehicles.Lights;
using Net;
using static Game.Vehicles.Lights.VehicleLightComponent;

namespace Game.Tests.Vehicles.Lights;

/// <summary>One truck in a room, seen by its owner and by another player.</summary>
public sealed class RemoteLightsNetworkTests : IDisposable
{
    private readonly RoomHarness room = new();
    private readonly TruckInstance owned;
    private readonly TruckInstance seen;

    public RemoteLightsNetworkTests()
    {
        TestTrucks.FlatGround();
        var server = room.StartServer();
        var owner = room.Connect("Dono", "uid-dono");
        var observer = room.Connect("Outro", "uid-outro");
        server.ServerManager.Spawn("Truck_" + TestTrucks.FourByTwo, Vector3.Zero, Quaternion.Identity, room.ServerSideOf(owner));
        // The copies arrive some steps after the spawn, so the fields can be filled only once both
        // lookups succeed.
        room.StepUntil(() => CopyOn(owner) is not null && CopyOn(observer) is not null, "both clients' copies of the truck");
        owned = CopyOn(owner)!;
        seen = CopyOn(observer)!;
        room.StepSeconds(0.2f);
    }

    public void Dispose() => room.Dispose();

    /// <summary>
    /// Gives null until a truck has reached this client, which is what the constructor's wait tests
    /// for.
    /// </summary>
    private static TruckInstance? CopyOn(NetworkManager client) =>
        client.ClientManager.Objects.Values.Select(o => o.GetComponent<TruckInstance>()).FirstOrDefault(t => t is not null);

    private static VehicleLights LightsOf(TruckInstance truck) => truck.truckSettings!.vehicleLights!;

    [Fact]
    public void TheOtherPlayersCopyShowsItsRemoteDecalsAndTheOwnersDoesNot()
    {
        Assert.All(LightsOf(seen).lightComponents, p => Assert.True(p.isRemote));
        Assert.All(LightsOf(owned).lightComponents, p => Assert.False(p.isRemote));
        var brake = LightsOf(seen).lightComponents.Single(p => p.type == VehicleLightType.Brake);
        Assert.All(brake.remoteDecal, d => Assert.True(d!.GameObject.ActiveInHierarchy));
        var ownersBrake = LightsOf(owned).lightComponents.Single(p => p.type == VehicleLightType.Brake);
        Assert.All(ownersBrake.remoteDecal, d => Assert.False(d!.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void TheOtherPlayersCopyLightsItsHeadlightsWithItsEngineOffAndTheOwnersStaysDark()
    {
        // Both engines must be off, or the lamps could be lit by engine power and the test would
        // prove nothing about remote copies.
        foreach (var truck in new[] { owned, seen }) Assert.False(truck.vehicleController!.Powertrain.Engine.IsRunning);
        // The owner switches the low beams on; the other player's copy takes them from the owner's state.
        owned.vehicleController!.Lights.LowBeamLights.TurnOn();
        // The tail lamps are included because they light together with the low beams.
        var seenLamps = LightsOf(seen).lightComponents.Where(p => p.type is VehicleLightType.LowBeam or VehicleLightType.Tail).ToList();
        room.StepUntil(() => seenLamps.All(p => p.active), "the low beams lit on the other player's copy");
        room.StepSeconds(0.1f);

        Assert.True(owned.vehicleController.Lights.LowBeamLights.On);
        // The owner's switch is on, but without a running engine its own lamps stay dark.
        Assert.All(LightsOf(owned).lightComponents, p => Assert.False(p.active));
    }
}
