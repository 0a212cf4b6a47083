/*
 * Tests how a truck finds, couples, pulls and releases a trailer. The constructor places the
 * ground, a driver and a truck; each test then adds a trailer through TrailerAt, which also
 * initializes both vehicles, so it has to come before any use of the hitch. Coupling is started
 * either by a key press that the next step reads or by calling the hitch directly. The tests then
 * check both sides of the link: the hitch module on the truck and the trailer module.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;

namespace Kits.Tests.VehiclePhysics;

using static Rigs;

public sealed class HitchTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly ScriptedDriver driver;
    private readonly VehicleController truck;
    private readonly TrailerHitchModule hitch;

    public HitchTests()
    {
        FlatGround();
        driver = new GameObject("driver").AddComponent<ScriptedDriver>();
        truck = Tractor(Vector3.Zero);
        // Taken from the wrapper component, since the truck itself is initialized only later, in
        // TrailerAt.
        hitch = truck.GetComponent<TrailerHitchModuleWrapper>()!.Module;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The offset is added to the place TrailerBehind chooses, and the move comes before Initialize
    /// so the trailer starts out at its final position.
    /// </summary>
    private VehicleController TrailerAt(Vector3 offset, float mass = 12_000f)
    {
        var trailer = TrailerBehind(truck, mass);
        trailer.Transform.Position += offset;
        trailer.Initialize();
        truck.Initialize();
        return trailer;
    }

    [Fact]
    public void ATrailerInRangeCouplesWithEventsOnBothSidesAndFollowsTheTruck()
    {
        var trailer = TrailerAt(new Vector3(0, 0, -0.3f));
        var module = trailer.Modules.GetModule<TrailerModule>()!;
        // A trailer on its own is switched off; coupling enables it and uncoupling disables it
        // again.
        Assert.False(trailer.Enabled);
        var events = new List<string>();
        hitch.OnAttach += t => events.Add($"hitch attach {t.VehicleController!.Name}");
        module.OnAttach += h => events.Add($"trailer attach {h.VehicleController!.Name}");

        Assert.Same(module, hitch.FindTrailerInRange());
        driver.Press("TrailerAttachDetach");
        // The press takes effect only once a frame reads it.
        world.Step(Step);
        Assert.True(hitch.Attached);
        Assert.Same(trailer, hitch.AttachedVehicle);
        Assert.Same(hitch, module.Hitch);
        Assert.True(trailer.Enabled);
        // The trailer's event comes before the hitch's, so listeners on the hitch side find the
        // trailer already informed.
        Assert.Equal(["trailer attach truck", "hitch attach trailer"], events);

        driver.Gear = 1;
        driver.ThrottleAmount = 1f;
        world.Step(Step);
        driver.Gear = Transmission.NoGearRequest;
        world.StepSeconds(10f, Step);
        Assert.True(truck.Transform.Position.Z > 30f);
        // The trailer began with an extra 0.3 m gap, so this also shows that the joint closed it.
        Assert.True(Vector3.Distance(hitch.HitchPosition, module.CouplingPosition) < 0.01f, "the joint pulled the king pin onto the fifth wheel and keeps it there");
        Assert.Equal(truck.Speed, trailer.Speed, 0.3f);
    }

    /// <summary>
    /// Each row is off along one axis alone: 3 m up, 2 m back or 1.5 m to the side.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(0f, 0f, -2f)]
    [InlineData(1.5f, 0f, 0f)]
    public void ATrailerOutOfRangeIsNotCoupled(float x, float y, float z)
    {
        var trailer = TrailerAt(new Vector3(x, y, z));
        Assert.Null(hitch.FindTrailerInRange());
        Assert.False(hitch.TryAttach());
        Assert.False(trailer.Enabled);
    }

    [Fact]
    public void ATrailerWhoseCouplingIsOnAnotherLayerIsNotFound()
    {
        var trailer = TrailerAt(Vector3.Zero);
        // The trailer stands in the place where other tests couple it, so only the changed layer
        // can explain that nothing is found.
        trailer.Transform.Find("king-pin")!.GameObject.Layer = 0;
        Assert.Null(hitch.FindTrailerInRange());
    }

    [Fact]
    public void ACoupledTrailerBrakesAndShowsLightsWithItsTruckAndParksWhenUncoupled()
    {
        var trailer = TrailerAt(Vector3.Zero);
        var module = trailer.Modules.GetModule<TrailerModule>()!;
        Assert.True(hitch.TryAttach());
        driver.Press("LowBeamLights");
        driver.BrakeAmount = 1f;
        // Gives the press and the brake a few frames to pass from the driver through the truck to
        // the trailer.
        world.StepFrames(3, Step);
        Assert.Equal(1f, trailer.Brakes.BrakeValue);
        Assert.True(trailer.Lights.LowBeamLights.On);
        Assert.True(trailer.Lights.BrakeLights.On);
        // Coupling enables the trailer but must not start an engine in it.
        Assert.False(trailer.Powertrain.Engine.IsRunning);

        int detached = 0;
        module.OnDetach += () => detached++;
        hitch.Detach();
        Assert.Equal(1, detached);
        Assert.False(module.Attached);
        Assert.False(trailer.Enabled);
        // The two bodies must collide again once apart; a pair left ignored would let the truck
        // drive through the parked trailer.
        Assert.False(Physics.GetIgnoreCollision(truck.GetComponent<Collider>()!, trailer.GetComponent<Collider>()!));

        // Lets the released trailer settle while the truck still brakes, so that this movement is
        // not counted as rolling.
        world.StepSeconds(1.5f, Step);
        driver.BrakeAmount = 0f;
        driver.Gear = 1;
        driver.ThrottleAmount = 1f;
        var parkedAt = trailer.Transform.Position;
        world.StepSeconds(4f, Step);
        Assert.True(truck.Transform.Position.Z > 5f, "the truck drives off alone");
        var shift = trailer.Transform.Position - parkedAt;
        // Height is left out, so a trailer that sinks a little does not count as having rolled.
        float moved = new Vector2(shift.X, shift.Z).Length();
        Assert.True(moved < 0.05f, $"an uncoupled trailer stands on its parking brakes, it rolled {moved:F3} m");
    }

    [Fact]
    public void TheAttachedTrailersMassIsReadableForPowerRules()
    {
        TrailerAt(Vector3.Zero, mass: 8000f);
        Assert.True(hitch.TryAttach());
        world.Step(Step);
        Assert.Equal(8000f, hitch.AttachedVehicle!.Rigidbody!.Mass);
    }
}
