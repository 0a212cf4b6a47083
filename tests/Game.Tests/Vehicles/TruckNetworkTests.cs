/*
 * Checks that the owner's differential lock, engine brake and axle lift reach the other player
 * through the server, and that another player's changes do not. The constructor spawns one 6x4
 * truck for the owner and keeps its copies on the server and both clients. Tests change the
 * settings on one client's copy, step the room, then read the server's record and the other
 * copies.
 */
using System.Numerics;
using Game.Multiplayer;
using Game.Tests.Multiplayer;
using Game.Vehicles;
using Net;
using static Game.Vehicles.PneumaticAxleModule;

namespace Game.Tests.Vehicles;

/// <summary>A room server with two admitted clients: the truck's owner and another player who observes it.</summary>
public sealed class TruckNetworkTests : IDisposable
{
    private readonly RoomHarness room = new();
    private readonly TruckInstance owned;
    private readonly TruckInstance seen;
    private readonly TruckInstance onServer;
    /// <summary>
    /// Counts changes to the runtime record on the server, so it stays 0 when a call is refused.
    /// </summary>
    private int serverCalls;

    public TruckNetworkTests()
    {
        TestTrucks.FlatGround();
        var server = room.StartServer();
        var owner = room.Connect("Dono", "uid-dono");
        var observer = room.Connect("Outro", "uid-outro");
        var spawned = server.ServerManager.Spawn("Truck_" + TestTrucks.SixByFour, Vector3.Zero, Quaternion.Identity, room.ServerSideOf(owner))!;
        var onServer = spawned.GetComponent<TruckInstance>()!;
        onServer.runtimeData.OnChange += (_, _, asServer) => { if (asServer) serverCalls++; };
        room.StepUntil(() => CopyOn(owner) is not null && CopyOn(observer) is not null, "both clients' copies of the truck");
        owned = CopyOn(owner)!;
        seen = CopyOn(observer)!;
        this.onServer = onServer;
        room.StepSeconds(0.5f);
    }

    public void Dispose() => room.Dispose();

    private TruckSettings Owner => owned.truckSettings!;

    private TruckSettings Observed => seen.truckSettings!;

    [Fact]
    public void TheOwnersTogglesReachTheObserverInOneCall()
    {
        Assert.True(owned.IsOwner);
        Assert.False(seen.IsOwner);
        Assert.True(seen.vehicleController!.IsMultiplayerRemote);

        // Both toggles are set without a step between them, so they must travel together: the
        // server sees one change, not two.
        Owner.DifferentialLockedState = true;
        Owner.EngineBrakeState = true;
        room.StepUntil(() => Observed.DifferentialLockedState && Observed.EngineBrakeState, "the toggles on the observer");

        Assert.Equal(1, serverCalls);
        Assert.Equal(new TruckInstance.TruckRuntimeSyncData { pneumaticState = 0, differentialLocked = true, engineBraking = true }, onServer.runtimeData.Value);
        // Checks that the toggle was applied to the drivetrain and not just stored: locked
        // differentials have stiffness 1 both ways and 4000 slip torque, and released ones go back
        // to zeros.
        Assert.All(seen.vehicleController!.Powertrain.Differentials, d => Assert.Equal((1f, 1f, 4000f), (d.PowerStiffness, d.CoastStiffness, d.SlipTorque)));

        Owner.pneumaticAxleModule!.Module.TogglePneumatic();
        room.StepUntil(() => Observed.pneumaticAxleModule!.Module.currentState != PneumaticState.Ground, "the lift on the observer");
        Assert.Equal(PneumaticState.ToUp, Observed.pneumaticAxleModule!.Module.currentState);

        Owner.DifferentialLockedState = false;
        room.StepUntil(() => !Observed.DifferentialLockedState, "the released lock on the observer");
        Assert.All(seen.vehicleController!.Powertrain.Differentials, d => Assert.Equal((0f, 0f, 0f), (d.PowerStiffness, d.CoastStiffness, d.SlipTorque)));
    }

    [Fact]
    public void TheRuntimeRecordIsThreeBytesOnTheWire()
    {
        var writer = new Net.Serializing.Writer();
        NetRecordWriters.WriteTruckRuntimeSyncData(writer, new TruckInstance.TruckRuntimeSyncData { pneumaticState = 3, differentialLocked = true, engineBraking = false });

        // One byte per field in the order lift state, lock, engine brake: 3, then 1 for true, then
        // 0 for false.
        Assert.Equal(new byte[] { 3, 1, 0 }, writer.ToArray());
    }

    [Fact]
    public void ANonOwnersCallIsRefusedAndTheOwnerIgnoresThePublishedRecord()
    {
        // The observer changes its own copy and asks to publish it. The server's record and the
        // owner's setting must both stay unlocked.
        Observed.DifferentialLockedState = true;
        seen.SyncTruckData();
        room.StepSeconds(0.5f);

        Assert.Equal(0, serverCalls);
        Assert.False(onServer.runtimeData.Value.differentialLocked);
        Assert.False(Owner.DifferentialLockedState);
    }

    private static TruckInstance? CopyOn(NetworkManager client) =>
        client.ClientManager.Objects.Values.Select(o => o.GetComponent<TruckInstance>()).FirstOrDefault(t => t is not null);
}
