/*
 * Checks the photo-mode drone: its speed, collision, turning, roll, zoom and restart. The
 * constructor builds a drone with a virtual camera and a recomposer, and starts it without a
 * reference camera. Tests set fields on a scripted provider and call the drone's Tick themselves
 * with a fixed frame time, so the amounts moved can be calculated exactly. Settings such as the
 * move speed are read from the drone, while the limits of pitch, roll and zoom are written out in
 * the tests.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Game.Vehicles.Photo;
using Kits.CameraRig;

namespace Game.Tests.Vehicles.OnFoot;

public sealed class DroneCameraTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();
    private readonly FakeDroneInput input;
    private readonly DroneCamera drone;

    public DroneCameraTests()
    {
        input = FakeDroneInput.Create();
        var go = new GameObject("drone");
        // The virtual camera and its recomposer are in place before the drone is added and
        // started; the roll and zoom tests read their results from them.
        var vc = go.AddComponent<VirtualCamera>();
        vc.Recomposer = new Recomposer();
        drone = go.AddComponent<DroneCamera>();
        drone.rotateTransform = true;
        drone.StartDrone(null);
    }

    public void Dispose() => game.Dispose();

    private void Fly(float seconds)
    {
        // Rounding matters because seconds / Frame can land just under a whole number, and a plain
        // cast would then lose a tick. Half a second gives 30 ticks.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) drone.Tick(Frame);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(2f, 2f, 2f)]
    public void FlyingDiagonallyWithVerticalInputNeverExceedsTheMoveSpeed(float right, float forward, float up)
    {
        input.move = new Vector2(right, forward);
        input.upDown = up;
        var start = drone.Transform.Position;

        Fly(1f);

        // Vertical input counts half. Input (1, 1, 1) becomes (1, 0.5, 1), 1.5 long, and is capped
        // at full speed; (0, 0, -1) becomes 0.5 long and flies at half speed.
        float expected = MathF.Min(drone.moveSpeed, new Vector3(right, 0.5f * up, forward).Length() * drone.moveSpeed);
        Assert.Equal(expected, Vector3.Distance(start, drone.Transform.Position), 0.02f);
    }

    [Fact]
    public void TwoProvidersAddUpButTheDirectionStaysCappedAtOne()
    {
        var second = FakeDroneInput.Create();
        input.move = new Vector2(0.3f, 0f);
        second.move = new Vector2(0.3f, 0f);
        Fly(1f);
        // The providers' inputs are summed before the cap: 0.3 + 0.3 gives 0.6 of the speed, while
        // 0.3 + 5 is cut to 1.
        Assert.Equal(0.6f * drone.moveSpeed, drone.Transform.Position.X, 0.02f);
        second.move = new Vector2(5f, 0f);
        var before = drone.Transform.Position;
        Fly(1f);
        Assert.Equal(drone.moveSpeed, drone.Transform.Position.X - before.X, 0.02f);
    }

    [Fact]
    public void AWallStopsTheDroneJustShortOfItsSphereAndItDoesNotSlideAlong()
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0f, 0f, 5.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 1f);
        input.move = new Vector2(0f, 1f);

        Fly(2f);
        // The wall is 1 thick and centred at z = 5.5, so its near face is at z = 5. The centre of
        // the drone stops short of it by its radius plus the gap.
        Assert.Equal(5f - drone.collisionRadius - DroneCamera.CollisionGap, drone.Transform.Position.Z, 0.002f);

        // Half of this input runs along the wall, yet the blocked drone must stay within 5 cm of
        // where it was.
        input.move = new Vector2(1f, 1f);
        var atWall = drone.Transform.Position;
        Fly(1f);
        Assert.True(Vector3.Distance(atWall, drone.Transform.Position) < 0.05f, $"slid to {drone.Transform.Position}");
    }

    [Theory]
    [InlineData(20f, 0.1f)]
    [InlineData(32.5f, 0.55f)]
    [InlineData(45f, 1f)]
    [InlineData(70f, 1f)]
    public void ZoomedInTheDroneTurnsSlower(float fieldOfView, float share)
    {
        drone.currentFov = fieldOfView;
        input.rotation = new Vector2(10f, 0f);
        float yaw = drone.yaw;

        drone.Tick(Frame);

        // The share grows in a straight line from 0.1 at 20 degrees to 1 at 45, so 32.5, halfway,
        // gives 0.55. Above 45 it stays at 1.
        Assert.Equal(share, drone.TurningShare(), 0.001f);
        Assert.Equal(share * 10f, drone.yaw - yaw, 0.001f);
    }

    [Theory]
    [InlineData(-1000f, 80f)]
    [InlineData(1000f, -80f)]
    public void PitchStopsAtItsLimits(float up, float pitch)
    {
        input.rotation = new Vector2(0f, up);
        Fly(0.5f);
        // Upward input lowers the pitch value, so -1000 ends at +80 and 1000 at -80.
        Assert.Equal(pitch, drone.pitch);
    }

    [Theory]
    [InlineData(1f, -180f)]
    [InlineData(-1f, 180f)]
    public void RollStopsAtItsLimitsAndTiltsThePicture(float roll, float limit)
    {
        input.roll = roll;
        Fly(1f);
        // One second of full input turns by the sensitivity with the sign reversed. The long
        // flight after it reaches the limit, which must also arrive in the recomposer.
        Assert.Equal(-roll * drone.rollSensitivity, drone.rollInput, 0.05f);
        Fly(120f);
        Assert.Equal(limit, drone.rollInput);
        Assert.Equal(limit, drone.recomposer!.Dutch);
    }

    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(-1f, 80f)]
    public void ZoomStopsAtItsLimits(float zoom, float fieldOfView)
    {
        input.zoom = zoom;
        Fly(0.5f);
        // Zooming in narrows the view: from the starting 45 degrees, half a second takes off half
        // the zoom speed. The ten seconds below run into the limit.
        Assert.Equal(45f - zoom * drone.zoomSpeed * 0.5f, drone.currentFov, 0.05f);
        Fly(10f);
        Assert.Equal(fieldOfView, drone.currentFov);
        Assert.Equal(fieldOfView, drone.virtualCamera!.Lens.FieldOfView);
    }

    [Fact]
    public void StartingAgainTakesTheReferencePoseAndTheStartFieldOfViewButKeepsTheRoll()
    {
        input.roll = 1f;
        input.zoom = 1f;
        Fly(1f);
        input.roll = 0f;
        input.zoom = 0f;
        // Roll and zoom are changed first and the inputs then cleared, so the restart has
        // something to reset or to keep.
        float roll = drone.rollInput;
        var reference = new GameObject("reference camera").AddComponent<Engine.Rendering.Camera>();
        reference.Transform.Position = new Vector3(3f, 4f, 5f);
        reference.Transform.Rotation = Engine.Maths.QuaternionEx.Euler(20f, 90f, 0f);

        drone.StopDrone();
        drone.StartDrone(reference);

        Assert.True(drone.GameObject.ActiveSelf);
        Assert.Equal(reference.Transform.Position, drone.Transform.Position);
        Assert.Equal(90f, drone.yaw, 0.01f);
        Assert.Equal(20f, drone.pitch, 0.01f);
        Assert.Equal(drone.startFov, drone.currentFov);
        // Position, yaw, pitch and field of view are taken anew, but the roll of the earlier
        // flight is carried over.
        Assert.Equal(roll, drone.rollInput);
    }

    [Fact]
    public void ItsAxesWriteNoLogLine()
    {
        using var log = new LogCapture();
        input.rotation = new Vector2(1f, 2f);
        for (int i = 0; i < 100; i++)
        {
            drone.GetAxisValue(0);
            drone.GetAxisValue(1);
            drone.Tick(Frame);
        }
        // A hundred rounds of reading the axes and ticking must leave the log empty, so a message
        // written on every frame would be caught here.
        Assert.Empty(log.Entries);
        Assert.Equal(1f, drone.GetAxisValue(0));
        Assert.Equal(0f, drone.GetAxisValue(2));
    }
}
