/*
 * Tests how a trailer's state goes from its owner A through a dedicated server to the copy on B,
 * and how that copy moves toward it. The constructor joins both clients, spawns the trailer for A
 * and lets it settle. One test moves A's body and checks that B follows; the others call
 * StopOwnerSending and then RelayState on the server's copy, so that B receives chosen states
 * only. Body gives the physical position, PredictionPosition the target that the copy is heading
 * for.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Multiplayer;
using Game.Tests.Trailers;
using Net;
using Net.Objects;

namespace Game.Tests.Multiplayer;

/// <summary>A dedicated server, the trailer's owner A and an observer B.</summary>
public sealed class TrailerSyncTests : IDisposable
{
    private const string Trailer = "Trailer_" + TestTrailers.Box;

    private readonly VehicleSyncRoom room = new();
    private readonly NetworkManager a;
    private readonly NetworkManager b;
    private readonly NetworkObject trailer;

    public TrailerSyncTests()
    {
        a = room.Join("Ana");
        b = room.Join("Bia");
        trailer = room.Spawn(Trailer, a, new Vector3(0f, 0.1f, 0f), b);
        room.Room.StepUntil(() => Observer.HasReceivedData, "the first trailer state on B");
        // The copies settle on their wheels and legs before a test moves them.
        room.Room.StepSeconds(2f);
    }

    public void Dispose() => room.Dispose();

    private MultiplayerTrailer Owner => VehicleSyncRoom.CopyOf<MultiplayerTrailer>(trailer, a);

    private MultiplayerTrailer Observer => VehicleSyncRoom.CopyOf<MultiplayerTrailer>(trailer, b);

    private MultiplayerTrailer OnServer => trailer.GetComponent<MultiplayerTrailer>()!;

    private static Rigidbody Body(MultiplayerTrailer t) => t.GetComponent<Rigidbody>()!;

    [Fact]
    public void ADedicatedServerRelaysTheOwnersTrailerAndTheCopyFollows()
    {
        Assert.True(Observer.GetComponent<Kits.VehiclePhysics.VehicleController>()!.IsMultiplayerRemote);
        // The server's copy is remote as well: A alone simulates the trailer, and the server
        // relays.
        Assert.True(OnServer.GetComponent<Kits.VehiclePhysics.VehicleController>()!.IsMultiplayerRemote);
        for (int i = 0; i < 90; i++)
        {
            Body(Owner).MovePosition(Body(Owner).Position + new Vector3(0.08f, 0f, 0f));
            room.Room.Game.World.Step();
        }
        // A standing trailer's copy closes in by a physics step's share each step: a third of the gap is left after a second.
        room.Room.StepSeconds(4f);

        // Ninety moves of 0.08 metre ask for 7.2 metres. Without this check, two trailers that
        // never moved would pass the comparison below.
        Assert.True(Body(Owner).Position.X > 5f, $"the owner's trailer is at {Body(Owner).Position}");
        Assert.InRange(Vector3.Distance(Body(Owner).Position, Body(Observer).Position), 0f, 0.3f);
    }

    [Theory]
    // metres from the target, moved onto it at once
    [InlineData(11f, true)]
    [InlineData(9f, false)]
    public void ATrailerCopyFarFromItsTargetIsMovedOntoItAndACloserOneBlends(float distance, bool moved)
    {
        StopOwnerSending();
        var body = Body(Observer);
        var target = body.Position;
        // Kinematic, so gravity and the ground cannot change the distance before the state
        // arrives.
        body.IsKinematic = true;
        body.Position = target + new Vector3(distance, 0f, 0f);
        OnServer.RelayState((target, Quaternion.Identity, Vector3.Zero, Vector3.Zero));
        // Waits for the target and not for the body, since a blending body would still be far away
        // when the state has arrived.
        room.Room.StepUntil(() => Vector3.Distance(Observer.PredictionPosition, target) < 0.01f, "the state on B");
        room.Room.Game.World.Step();
        room.Room.Game.World.Step();

        // From 9 metres, between 8.1 and 8.955 must be left: the copy has started to move but was
        // not placed. From 11 metres it must be within 0.1.
        float left = Vector3.Distance(body.Position, target);
        if (moved) Assert.InRange(left, 0f, 0.1f);
        // A standing trailer blends by one physics step's share of the way per step.
        else Assert.InRange(left, distance * 0.9f, distance * 0.995f);
    }

    [Fact]
    public void AMovingTrailerCopyBlendsFasterThanAStandingOne()
    {
        StopOwnerSending();
        var body = Body(Observer);
        body.UseGravity = false;
        var target = body.Position;
        body.Position = target + new Vector3(4f, 0f, 0f);
        body.Velocity = new Vector3(0f, 0f, 2f);
        OnServer.RelayState((target, Quaternion.Identity, new Vector3(0f, 0f, 2f), Vector3.Zero));
        room.Room.StepUntil(() => Observer.PredictionPosition.Z > target.Z, "the moving state on B");
        // Only X is measured, because the trailer moves along Z and its own travel would blur the
        // blend. A gap of 4 metres should shrink to between 3.6 and 3.88 in one step.
        float before = MathF.Abs(body.Position.X - Observer.PredictionPosition.X);
        room.Room.Game.World.Step();
        float after = MathF.Abs(body.Position.X - Observer.PredictionPosition.X);
        // Three times the physics step's share, not one.
        Assert.InRange(after / before, 0.9f, 0.97f);
    }

    [Fact]
    public void TrailerStatesBeyondTheMapAreCountedAndChangeNothing()
    {
        StopOwnerSending();
        var before = Body(Observer).Position;
        OnServer.RelayState((new Vector3(0f, 0f, 500_000f), Quaternion.Identity, Vector3.Zero, Vector3.Zero));
        // The position is fine here; the speed alone must get the state refused and counted.
        OnServer.RelayState((Vector3.Zero, Quaternion.Identity, new Vector3(1e9f, 0f, 0f), Vector3.Zero));
        room.Room.StepSeconds(0.3f);

        Assert.Equal(2, Observer.DroppedStates);
        Assert.InRange(Vector3.Distance(before, Body(Observer).Position), 0f, 0.2f);
        Assert.True(Body(Observer).Velocity.Length() < 1f);
    }

    [Fact]
    public void TrailerStatesTravelAbsoluteAndAShiftMovesTheCopyAndItsTargetTogether()
    {
        StopOwnerSending();
        var origin = new GameObject(nameof(OriginShiftManager)).AddComponent<OriginShiftManager>();
        room.Room.Game.World.Step();
        // Registered so that a shift also reaches B's copy and the target it stores.
        origin.Register(Observer);
        origin.ShiftOrigin(new Vector3(0f, 0f, 1500f));
        OnServer.RelayState((new Vector3(0f, 0.5f, 1520f), Quaternion.Identity, Vector3.Zero, Vector3.Zero));
        room.Room.StepUntil(() => Math.Abs(Body(Observer).Position.Z - 20f) < 0.5f, "the trailer at local z = 20 on B");

        origin.ShiftOrigin(new Vector3(0f, 0f, 2500f));
        // Checked before another step runs, so the shift itself must move the target: 1520 - 2500
        // = -980. Half a second later the body must still be there, not pulled back toward 20.
        Assert.Equal(-980f, Observer.PredictionPosition.Z, 1);
        room.Room.StepSeconds(0.5f);
        Assert.InRange(Body(Observer).Position.Z, -981f, -979f);
    }

    /// <summary>
    /// Holds A's further states back, then waits for those already sent, so that the state a test
    /// relays is the last one B gets.
    /// </summary>
    private void StopOwnerSending()
    {
        Owner.SendRate = 1e-6f;
        Owner.SendInterval = float.MaxValue;
        room.Room.StepSeconds(0.2f);
    }
}
