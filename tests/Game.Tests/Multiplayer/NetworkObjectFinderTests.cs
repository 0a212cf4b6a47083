/*
 * Checks the finder's waits against a server and one authenticated game client that run in the
 * same process. Spawn creates a vehicle on the server, and the room is then stepped until the
 * client's copy exists, because the object can be found only once that copy has arrived. Tests
 * that must wait before the object exists work out its id beforehand from the server's object
 * table.
 */
using System.Numerics;
using Game.Multiplayer;
using Net.Objects;

namespace Game.Tests.Multiplayer;

public sealed class NetworkObjectFinderTests : IDisposable
{
    private readonly RoomHarness room = new();

    public NetworkObjectFinderTests()
    {
        room.StartServer();
        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => RoomHarness.GameClient.ClientManager.Connection is { IsAuthenticated: true }, "the game's client admitted");
    }

    public void Dispose() => room.Dispose();

    [Fact]
    public void AWaitForAnObjectAlreadyHereCallsBackAtOnce()
    {
        var vehicle = Spawn();
        room.StepUntil(() => NetworkObjectFinder.Exists(vehicle.ObjectId), "the copy");
        NetworkObject? found = null;

        // No step follows this call, so the callback has to run inside WaitFor itself for the next
        // check to hold.
        NetworkObjectFinder.WaitFor(vehicle.ObjectId, o => found = o);

        Assert.NotNull(found);
        Assert.Equal(vehicle.ObjectId, found!.ObjectId);
        Assert.True(NetworkObjectFinder.TryGetNetworkObject(vehicle.ObjectId, out _));
    }

    [Fact]
    public void WaitersOfAnObjectRunWhenItArrivesAndOneThatThrowsDoesNotStopTheOthers()
    {
        // The next id is taken as the highest in use plus one: with 7 as the highest, the waits
        // are for 8. The id check after the spawn confirms the guess.
        int nextId = room.Server!.ServerManager.Objects.Keys.Max() + 1;
        var calls = new List<string>();
        NetworkObjectFinder.WaitFor(nextId, _ => calls.Add("first"));
        NetworkObjectFinder.WaitFor(nextId, _ => throw new InvalidOperationException("broken waiter"));
        NetworkObjectFinder.WaitFor(nextId, _ => calls.Add("third"));
        Assert.Equal(3, NetworkObjectFinder.GetWaitingCount(nextId));
        // Gives a waiter that fires without its object time to show itself.
        room.StepSeconds(0.2f);
        Assert.Empty(calls);

        var vehicle = Spawn();
        // Two calls and not three, since the waiter that throws adds nothing to the list.
        room.StepUntil(() => calls.Count == 2, "the waiters");

        Assert.Equal(nextId, vehicle.ObjectId);
        Assert.Equal(new[] { "first", "third" }, calls);
        Assert.Equal(0, NetworkObjectFinder.GetWaitingCount(nextId));
        Assert.True(room.Log.Contains($"NetworkObjectWaiter: Erro no callback para ObjectId {nextId}: broken waiter"));
    }

    [Fact]
    public void ACancelledWaitNeverCallsBack()
    {
        int nextId = room.Server!.ServerManager.Objects.Keys.Max() + 1;
        bool called = false;
        NetworkObjectFinder.WaitFor(nextId, _ => called = true);

        NetworkObjectFinder.CancelWait(nextId);
        var vehicle = Spawn();
        room.StepUntil(() => NetworkObjectFinder.Exists(vehicle.ObjectId), "the copy");
        // A late callback could still come after the copy is found, so more time passes before
        // checking that none did.
        room.StepSeconds(0.2f);

        Assert.False(called);
        Assert.Equal(0, NetworkObjectFinder.GetWaitingCount(nextId));
    }

    private NetworkObject Spawn() => room.Server!.ServerManager.Spawn(RoomHarness.TestVehicle, Vector3.Zero, Quaternion.Identity)!;
}
