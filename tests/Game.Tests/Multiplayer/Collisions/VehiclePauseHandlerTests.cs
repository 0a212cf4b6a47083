/*
 * Drives the pause handler of one truck by hand on two clients, the owner's and another player's.
 * Each step sets isOwnerPaused and then calls UpdateState, which applies the flag; setting the
 * flag alone is not relied on. The owner's copy is expected to freeze its body and controller and
 * keep its velocity, the other copy to record the pause only.
 */
using System.Numerics;
using Engine.Physics;
using Game.Vehicles.Network;
using Kits.VehiclePhysics;
using static Game.Tests.Multiplayer.Collisions.CollisionRoom;

namespace Game.Tests.Multiplayer.Collisions;

public sealed class VehiclePauseHandlerTests : IDisposable
{
    private readonly CollisionRoom room = new();

    public void Dispose() => room.Dispose();

    [Fact]
    public void TheOwnersVehicleIsFrozenForThePauseAndResumesWithItsVelocityWhileOtherCopiesOnlyRecordIt()
    {
        var truck = room.Spawn(PlainTruck, room.Ana);
        Put(room.Ana, truck, AnasSide);
        Put(room.Bruno, truck, BrunosSide);
        room.StepSeconds(0.5f);
        var mine = Copy<VehiclePauseHandlerNetwork>(room.Ana, truck);
        var seen = Copy<VehiclePauseHandlerNetwork>(room.Bruno, truck);
        var body = Copy<Rigidbody>(room.Ana, truck);
        body.Velocity = new Vector3(0f, 0f, 4f);
        int updates = 0;
        // Counts the handler's notifications on the owner's copy. The three UpdateState calls
        // below, pause, repeated pause and resume, must raise one each.
        mine.OnUpdateState += () => updates++;

        mine.isOwnerPaused = seen.isOwnerPaused = true;
        mine.UpdateState();
        seen.UpdateState();
        Assert.True(body.IsKinematic);
        Assert.False(Copy<VehicleController>(room.Ana, truck).Enabled);
        Assert.Equal(4f, mine.vehicleLastVelocity.Z, 3);
        Assert.True(mine.isPaused && seen.isPaused);
        // The same call on Bruno's copy set isPaused but left the body dynamic.
        Assert.False(Copy<Rigidbody>(room.Bruno, truck).IsKinematic);
        Assert.True(room.Log.Contains("#Pause Vehicle# Pausando Veiculo"));

        // A second pause saves nothing over the first.
        body.Velocity = Vector3.Zero;
        mine.UpdateState();
        Assert.Equal(4f, mine.vehicleLastVelocity.Z, 3);

        mine.isOwnerPaused = false;
        mine.UpdateState();
        Assert.False(body.IsKinematic);
        Assert.True(Copy<VehicleController>(room.Ana, truck).Enabled);
        // The body was set to zero during the pause, so the 4 can only come from the velocity
        // saved at the first pause.
        Assert.Equal(4f, body.Velocity.Z, 3);
        Assert.Equal(3, updates);
        Assert.True(room.Log.Contains("#Pause Vehicle# despausando Veiculo"));
    }
}
