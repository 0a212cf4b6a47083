/*
 * Plays one long scenario on the shared offline drive fixture. The player steps out of the truck,
 * the driving controller teleports to the fuel station, and the walk must have ended with a
 * different truck being driven. The player then steps out again, and a fake input pushes the
 * character around that truck while its lowest height is recorded. The final checks compare that
 * height with the slab and look for the fell-out message in the log.
 */
using System.Numerics;
using Game.Freight;
using Game.Multiplayer;
using Game.Tests.Freight;
using Game.Vehicles;
using Game.Vehicles.Character;

namespace Game.Tests.Vehicles.OnFoot;

/// <summary>On foot when the driving controller respawns the vehicles: the walk ends and the player drives the new truck.</summary>
public sealed class OnFootRespawnTests(OfflineDriveFixture play) : IClassFixture<OfflineDriveFixture>
{
    private static VehiclePlayerController Controller => VehiclePlayerController.Instance!;

    private static Engine.Physics.CharacterBody Character => SimpleCharacterManager.Instance!.localCharacter!;

    /// <summary>
    /// Stops the truck's linear and angular motion before asking for character mode, so the step
    /// out begins from a standstill. The assertion makes a refused step out fail here and not in a
    /// later, unrelated check.
    /// </summary>
    private void LeaveTheTruck()
    {
        var rb = play.Truck.vehicleController!.Rigidbody!;
        rb.Velocity = System.Numerics.Vector3.Zero;
        rb.AngularVelocity = System.Numerics.Vector3.Zero;
        SimpleCharacterManager.StartCharacterMode();
        Assert.True(SimpleCharacterManager.IsOnFoot, "the player did not step out");
    }

    [Fact]
    public void TheFuelStationTripEndsTheWalkAndThereTheWalkerPressedIntoThePumpsStaysOnTheGround()
    {
        LeaveTheTruck();
        // Taken before the teleport, because the wait below needs the old truck to tell the new
        // one from it.
        var before = play.Truck;

        OfflineDriveFixture.Controller.TeleportToGasStation();

        Assert.False(SimpleCharacterManager.IsOnFoot);
        Assert.False(CharacterCameraManager.Instance!.Active);
        Assert.False(CharacterCanvas.Instance!.Active);
        var truck = play.WaitForNewTruck(before, "the truck at the fuel station");
        play.StepSeconds(1.5f);
        Assert.Same(truck.vehicleController, Controller.Vehicle);
        Assert.NotSame(Character.GameObject, OriginShiftManager.Instance!.playerToFollow);

        // Walked round the truck at the pumps, straight into the islands and the pumps on them, as a player may.
        LeaveTheTruck();
        var walker = FakeCharacterInput.Create();
        var slab = Character.Transform.Position.Y;
        float lowest = slab;
        // Offsets in the truck's own space, rotated and moved into the world below. Their order
        // traces a 6.6 by 12 rectangle around it.
        var corners = new[] { new Vector3(-3.3f, 0f, 6f), new Vector3(3.3f, 0f, 6f), new Vector3(3.3f, 0f, -6f), new Vector3(-3.3f, 0f, -6f) };
        foreach (var corner in corners)
        {
            var goal = truck.Transform.Position + Vector3.Transform(corner, truck.Transform.Rotation);
            // A corner gets at most 360 steps. One that is blocked is no failure: the walker
            // pushes against the obstacle until the steps run out, then heads for the next corner.
            for (int i = 0; i < 60 * 6; i++)
            {
                var to = goal - Character.Transform.Position;
                to.Y = 0f;
                // Stopping short of the goal also keeps a zero-length vector out of Normalize,
                // which would yield NaN.
                if (to.Length() < 0.3f) break;
                var view = CharacterCameraManager.Instance!.ThirdPerson!.referenceTransform!.Forward;
                // Movement input is relative to the camera, so the world direction is turned back
                // by the camera's yaw. With the camera looking along +X the yaw is 90°, and a goal
                // along +X becomes (0, 0, 1), which is plain forward input.
                var local = Vector3.Transform(Vector3.Normalize(to), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.Atan2(view.X, view.Z)));
                walker.move = new Vector2(local.X, local.Z);
                play.StepSeconds(OfflineDriveFixture.Frame);
                // Sampled every step, since a walker that sinks and pops back up would pass a
                // check made only at the end.
                lowest = MathF.Min(lowest, Character.Transform.Position.Y);
            }
        }
        walker.move = Vector2.Zero;
        Assert.True(lowest > slab - 0.35f, $"sank to {lowest:F2} from the station's slab at {slab:F2}");
        Assert.True(Character.IsGrounded, $"in the air at {Character.Transform.Position}");
        Assert.DoesNotContain(play.Log.Messages, m => m.Contains(SimpleCharacterManager.FellOutMessage));
        Engine.Objects.EngineObject.Destroy(walker.GameObject);
    }

}
