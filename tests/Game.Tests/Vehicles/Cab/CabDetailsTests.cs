/*
 * Covers what moves or lights up inside a truck's cab: the dials, both kinds of parking-brake
 * lever, the steering wheel and the visibility of the interior. Most tests build a truck, set its
 * inputs or engine, choose the inside or outside camera and step the world, because the cab parts
 * update only as frames pass. The camera matters, since the levers stand still and the interior is
 * hidden when viewed from outside. Tests of another player's truck mark it as remote before the
 * first step, so they build it themselves instead of using the helper that steps at once.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Core;
using Game.Vehicles.Cab;
using Kits.VehiclePhysics;

namespace Game.Tests.Vehicles.Cab;

/// <summary>The cab's needles and glow, the parking-brake lever and the steering wheel of a catalogue truck.</summary>
public sealed class CabDetailsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The single step at the end lets the new truck's components run once before a test reads
    /// them.
    /// </summary>
    private VehicleController Truck(string key = TestTrucks.FourByTwo)
    {
        TestTrucks.FlatGround();
        var truck = TestTrucks.Build(key, new Vector3(0, 0.05f, 0));
        Step();
        return truck;
    }

    private void Step(int frames = 1) => game.World.StepFrames(frames, Frame);

    /// <summary>
    /// Camera index 1 is the view from inside the cab, 0 an outside view.
    /// </summary>
    private static void InTheCab(VehicleController truck, bool inside) => truck.GetComponent<CameraChanger>()!.SetCamera(inside ? 1 : 0);

    private static void RunEngine(VehicleController truck)
    {
        // Set before StartEngine, so that the engine counts as running at once: the dashboard test
        // expects the glow after a single step.
        truck.Powertrain.Engine.FlyingStart = true;
        truck.Powertrain.Engine.StartEngine();
    }

    // Columns: value shown, where the needle ends up between its zero (0) and full (1) angles.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(60f, 0.5f)]
    [InlineData(120f, 1f)]
    [InlineData(-30f, 0f)]
    [InlineData(500f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void ASpeedDialOf0To120PutsItsNeedleByTheValueAndStopsAtTheEnds(float value, float share)
    {
        var needle = new GameObject("needle").Transform;
        var gauge = new VehicleDashboard.GaugePointer { pointer = needle, zeroEuler = new Vector3(10f, 5f, 135f), fullEuler = new Vector3(0f, 0f, -135f), minValue = 0f, maxValue = 120f };
        gauge.UpdatePointer(value);
        // The needle swings 270 degrees, from 135 to -135, so a value of 60 gives a share of 0.5
        // and an angle of 0. X and Y stay at the zero pose's 10 and 5 even though the full pose
        // has 0 there: only Z moves.
        var expected = QuaternionEx.Euler(10f, 5f, 135f - 270f * share);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, needle.LocalRotation)) > 0.9999f, $"needle at {needle.LocalEulerAngles}");
    }

    [Fact]
    public void ADialWithAnEmptyRangeShowsItsMinimumAndANeedlelessGaugeIsSkipped()
    {
        var needle = new GameObject("needle").Transform;
        // With minimum and maximum both 50, the share would be a division by zero. The needle must
        // rest at its zero angle of 40 instead.
        var gauge = new VehicleDashboard.GaugePointer { pointer = needle, zeroEuler = new Vector3(0, 0, 40f), fullEuler = new Vector3(0, 0, -40f), minValue = 50f, maxValue = 50f };
        gauge.UpdatePointer(80f);
        Assert.Equal(40f, needle.LocalEulerAngles.Z, 2);
        // There is no pointer here, and the test passes if the call does not throw.
        new VehicleDashboard.GaugePointer { minValue = 0f, maxValue = 10f }.UpdatePointer(5f);
    }

    [Fact]
    public void TheDashboardGlowsWhileTheEngineRunsAndItsNeedlesFollowTheTruck()
    {
        var truck = Truck();
        var dash = truck.GetComponentInChildren<VehicleDashboard>()!;
        // Assert.All passes on an empty list, so without this line the glow checks would hold for
        // a dashboard that has no glowing materials.
        Assert.NotEmpty(dash.emissiveMaterials);
        Assert.All(dash.emissiveMaterials, m => Assert.Equal(0f, m.GetFloat(Material.EmissionValueProperty)));

        RunEngine(truck);
        Step();
        Assert.All(dash.emissiveMaterials, m => Assert.Equal(1f, m.GetFloat(Material.EmissionValueProperty)));
        float idle = dash.rpm.pointer!.LocalEulerAngles.Z;
        // The needle angles are read back as Euler angles, which may come as 350 where the setting
        // says -10. Both sides are therefore wrapped before they are compared.
        Assert.NotEqual(WrapDegrees(dash.rpm.zeroEuler.Z), WrapDegrees(idle), 1);
        float fullTank = WrapDegrees(dash.gas.pointer!.LocalEulerAngles.Z);
        // A newly built truck has a full tank, so the fuel needle must point at its full angle.
        Assert.Equal(WrapDegrees(dash.gas.fullEuler.Z), fullTank, 1);

        truck.Powertrain.Engine.StopEngine();
        Step();
        Assert.All(dash.emissiveMaterials, m => Assert.Equal(0f, m.GetFloat(Material.EmissionValueProperty)));
    }

    [Fact]
    public void AnotherPlayersTruckInOnlinePlayKeepsItsGlowAndNeedlesAsTheyWere()
    {
        // Online play is set up before the truck is built, and IsOnline is asserted because the
        // rest of the test means nothing offline.
        GameplayManager.IsClientOnlyProcess = () => true;
        GameplayManager.StartGameplay();
        Assert.True(GameplayManager.IsOnline);
        TestTrucks.FlatGround();
        var truck = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(0, 0.05f, 0));
        // Set before any step, so that the dashboard never updates as a local one.
        truck.IsMultiplayerRemote = true;
        var dash = truck.GetComponentInChildren<VehicleDashboard>()!;
        // 0.7 is neither the 0 of a stopped engine nor the 1 of a running one, so a write of
        // either value would show.
        foreach (var m in dash.emissiveMaterials) m.SetFloat(Material.EmissionValueProperty, 0.7f);
        var needle = dash.rpm.pointer!.LocalRotation;
        RunEngine(truck);
        Step(10);
        Assert.All(dash.emissiveMaterials, m => Assert.Equal(0.7f, m.GetFloat(Material.EmissionValueProperty)));
        Assert.Equal(needle, dash.rpm.pointer.LocalRotation);
    }

    [Fact]
    public void TheTurnedLeverMovesOnlyInTheCabAndReachesItsReleasedPoseWithinHalfASecond()
    {
        var truck = Truck(TestTrucks.FourByTwo);
        var lever = truck.GetComponentInChildren<Maneco>()!;
        truck.Input.Handbrake = 1f;
        InTheCab(truck, true);
        // 0.6 s is longer than the half second the lever needs, so it has reached its locked pose.
        game.World.StepSeconds(0.6f, Frame);
        Assert.False(lever.manecoLiberado);
        Assert.True(Near(lever.Transform.LocalRotation, lever.eulerManecoTravado));

        InTheCab(truck, false);
        truck.Input.Handbrake = 0f;
        // A full second would be enough for the whole move, so a lever still locked here was held
        // back by the outside view and not by lack of time.
        game.World.StepSeconds(1f, Frame);
        Assert.False(lever.manecoLiberado);
        Assert.True(Near(lever.Transform.LocalRotation, lever.eulerManecoTravado), "moved while the view was outside");

        InTheCab(truck, true);
        // After 0.25 s the released flag is already set while the lever is still on its way: the
        // flag marks the target, not the arrival. The further 0.3 s makes 0.55 s, just past the
        // half second.
        game.World.StepSeconds(0.25f, Frame);
        Assert.True(lever.manecoLiberado);
        Assert.False(Near(lever.Transform.LocalRotation, lever.eulerManecoLiberado), "already there half-way");
        game.World.StepSeconds(0.3f, Frame);
        Assert.True(Near(lever.Transform.LocalRotation, lever.eulerManecoLiberado));
    }

    [Fact]
    public void TheMorphedLeverTakesPointFourSecondsAndItsWeightsFollowTheHandBrake()
    {
        var truck = Truck(TestTrucks.Rigid);
        var lever = truck.GetComponentInChildren<ManecoBlendShape>()!;
        var mesh = lever.meshRenderer!;
        truck.Input.Handbrake = 1f;
        InTheCab(truck, true);
        // 30 frames are 0.5 s, more than the 0.4 s of a full move.
        Step(30);
        Assert.Equal(100f, mesh.GetBlendShapeWeight(0));
        Assert.Equal(0f, mesh.GetBlendShapeWeight(1));

        InTheCab(truck, false);
        truck.Input.Handbrake = 0f;
        Step(60);
        // -1 is the braked end of the range and 1 the released end. The value has not moved in the
        // second spent outside.
        Assert.Equal(-1f, lever.currentValue);

        InTheCab(truck, true);
        game.World.StepSeconds(0.2f, Frame);
        // Going from -1 to 1 in 0.4 s is 5 per second, so 0.2 s brings the value to about 0. One
        // frame moves it by 0.083, which the tolerance of 0.1 covers.
        Assert.InRange(lever.currentValue, -0.1f, 0.1f);
        Assert.InRange(mesh.GetBlendShapeWeight(0), 0f, 10f);
        // The extra frame makes sure that the end is reached in spite of rounding in the frame
        // times.
        game.World.StepSeconds(0.2f + Frame, Frame);
        Assert.Equal(1f, lever.currentValue);
        // The lever's own two blend values run from 0 to 1, the mesh's weights from 0 to 100.
        Assert.Equal((0f, 1f), (lever.blendOn, lever.blednOff));
        Assert.Equal((0f, 100f), (mesh.GetBlendShapeWeight(0), mesh.GetBlendShapeWeight(1)));
    }

    [Fact]
    public void OnAnotherPlayersTruckTheLeversSwitchOffAndTheMorphedOneHides()
    {
        TestTrucks.FlatGround();
        var rigid = TestTrucks.Build(TestTrucks.Rigid, new Vector3(0, 0.05f, 0));
        var semi = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(10, 0.05f, 0));
        // Both trucks are marked before the first step, so the levers find out on their first
        // update that the truck is not the local player's.
        rigid.IsMultiplayerRemote = semi.IsMultiplayerRemote = true;
        Step(2);
        var morphed = rigid.GetComponentInChildren<ManecoBlendShape>()!;
        Assert.False(morphed.Enabled);
        Assert.False(morphed.meshRenderer!.Output.Enabled);
        // This lever is only required to stop updating. Hiding the mesh is checked for the morphed
        // one alone.
        Assert.False(semi.GetComponentInChildren<Maneco>()!.Enabled);
    }

    // Columns: steering against full lock, wheel turn shown (degrees, positive to the right).
    [Theory]
    [InlineData(0.5f, 135f)]
    [InlineData(1f, 270f)]
    [InlineData(-1f, -270f)]
    [InlineData(0f, 0f)]
    public void TheSteeringWheelTurns270DegreesEachWayAtFullLock(float steering, float degrees)
    {
        var truck = Truck();
        var wheel = truck.GetComponentInChildren<SteeringWheelTurn>()!;
        // The wheel has its own resting orientation in the cab, so the turn is measured against
        // this rotation and not against zero.
        var rest = wheel.Transform.LocalRotation;
        // Raw input bypasses the gradual steering, so two steps are enough for the normalized
        // value to equal the input.
        truck.Steering.UseRawInput = true;
        truck.Input.Steering = steering;
        Step(2);
        Assert.Equal(steering, truck.Steering.Normalized, 3);
        Assert.Equal(degrees, wheel.WheelAngle, 1);
        // The rim's top goes right for a right turn, as the driver sees it.
        var top = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(rest) * wheel.Transform.LocalRotation);
        // At 135 degrees the top has moved right by sin 135, about 0.707. At 270 it has passed the
        // bottom and come up on the left, so the expected value is -1.
        Assert.Equal(MathF.Sin(degrees * MathF.PI / 180f), top.X, 3);
    }

    [Fact]
    public void TheSteeringHooksKeepTheirTuningAndChangeNothing()
    {
        var truck = Truck();
        var hook = truck.GetComponent<TruckSteering>()!;
        Assert.Same(truck, hook.vc);
        Assert.Same(truck.Steering, hook.steering);
        Assert.Equal((270f, 45f, 0f, 1f, 1f), (hook.maximumSteeringwheelAngle, hook.baseDegressPerSecond, hook.overrideMaximumSteeringwheelAngle, hook.overrideRotationSensitivy, hook.overrideReturnSensitivy));
        // These three limits are the truck's actual steering behaviour. They are compared after
        // the settings call and three more steps, so a change made later by an update would show
        // too.
        var before = (truck.Steering.MaxSteeringAngle, truck.Steering.DegreesPerSecondLimit, truck.Steering.ReturnToCenterDegreesPerSecond);
        hook.OnSettingsChanged(new Game.Menus.GameSettings());
        Step(3);
        Assert.Equal(before, (truck.Steering.MaxSteeringAngle, truck.Steering.DegreesPerSecondLimit, truck.Steering.ReturnToCenterDegreesPerSecond));
    }

    [Fact]
    public void TheInsideIsDrawnOnlyFromTheCabWhileTheDoorMirrorsAlwaysShow()
    {
        var truck = Truck();
        var inside = truck.Transform.Find(TruckCabInterior.InteriorName)!;
        var view = inside.GetComponent<CabInteriorView>()!;
        // One needle's renderer stands for the interior, and the mirror glass below is the
        // counterpart that must stay visible in both views.
        var dial = inside.GetComponentInChildren<VehicleDashboard>()!.speed.pointer!.GetComponentInChildren<MeshRenderer>()!;
        var mirrorGlass = truck.GetComponentInChildren<Game.Vehicles.Mirrors.VehicleMirrorRender>()!.leftMirrorMesh!;
        Assert.False(view.Shown);
        Assert.False(dial.Enabled);
        Assert.True(mirrorGlass.Enabled);

        InTheCab(truck, true);
        Step();
        Assert.True(view.Shown);
        Assert.True(dial.Enabled);
        // Looking out of the driver's window is still the cab's view.
        truck.Transform.Find(TruckCameraParts.CabCameraName)!.GetComponent<CameraInsideVehicle>()!.IsInsideVehicle = false;
        Step();
        Assert.True(dial.Enabled);

        InTheCab(truck, false);
        Step();
        Assert.False(dial.Enabled);
        Assert.True(mirrorGlass.Enabled);
    }

    [Fact]
    public void EveryCatalogueTruckHasItsCabInside()
    {
        TestTrucks.FlatGround();
        foreach (var key in new[] { TestTrucks.FourByTwo, TestTrucks.Rigid, "TITA5406x4" })
        {
            var truck = TestTrucks.Build(key, new Vector3(0, 0.05f, 0));
            var inside = truck.Transform.Find(TruckCabInterior.InteriorName)!;
            Assert.NotNull(inside.GetComponentInChildren<VehicleDashboard>());
            Assert.NotNull(inside.GetComponentInChildren<SteeringWheelTurn>());
            // The wheel sits before the driver's eye and below it, the dials beyond the wheel.
            var eye = truck.Transform.Find(TruckTemplates.CabCameraPointName)!.LocalPosition;
            // The wheel's position is converted into the truck's space, because the eye point's
            // local position is given there.
            var wheel = truck.Transform.InverseTransformPoint(inside.GetComponentInChildren<SteeringWheelTurn>()!.Transform.Position);
            Assert.InRange(wheel.Z - eye.Z, 0.2f, 0.7f);
            Assert.InRange(eye.Y - wheel.Y, 0.3f, 0.8f);
            Assert.Equal(eye.X, wheel.X, 2);
            // The next truck is built at the same spot, so this one is destroyed and a step is run
            // before the loop goes on.
            EngineObject.Destroy(truck.GameObject);
            Step();
        }
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit of
    /// 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    private static bool Near(Quaternion rotation, Vector3 euler) => MathF.Abs(Quaternion.Dot(rotation, QuaternionEx.Euler(euler))) > 0.9999f;

    /// <summary>
    /// Wraps an angle into -180 up to but not including 180. C#'s remainder keeps the sign of its
    /// operand, so 540 is added to keep the sum positive: 270 gives 810, then 90, then -90.
    /// </summary>
    private static float WrapDegrees(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
