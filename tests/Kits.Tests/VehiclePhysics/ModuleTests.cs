/*
 * Checks how modules attach to a vehicle and how the fuel and cruise control modules act on it.
 * Modules come in through a wrapper component or straight through the truck's module list, and
 * stepping the world then runs them. Each test builds its own truck on the shared flat ground,
 * while the driver made in the constructor supplies pedals, gear requests and presses.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;

namespace Kits.Tests.VehiclePhysics;

using static Rigs;

public sealed class ModuleTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly ScriptedDriver driver;

    public ModuleTests()
    {
        FlatGround();
        driver = new GameObject("driver").AddComponent<ScriptedDriver>();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void AGameModulePlugsInThroughItsWrapperAndIsSteppedByTheVehicle()
    {
        var truck = Tractor(Vector3.Zero);
        var wrapper = truck.GameObject.AddComponent<CountingModuleWrapper>();
        var module = new CountingModule();
        // Replaces the module the wrapper holds. The wrapper takes only its own kind, so the fuel
        // module below is refused with an ArgumentException.
        wrapper.SetModule(module);
        Assert.Same(module, wrapper.GetModule());
        Assert.Throws<ArgumentException>(() => wrapper.SetModule(new FuelModule()));

        world.StepFrames(10, Step);
        Assert.Same(module, truck.Modules.GetModule<CountingModule>());
        Assert.Same(truck, module.VehicleController);
        // Initialisation happens once however many steps follow, and a 0.02 s step brings one
        // update and one fixed update, hence 10 of each after 10 steps.
        Assert.Equal(1, module.Initialized);
        Assert.Equal(10, module.Updates);
        Assert.Equal(10, module.FixedUpdates);

        module.Enabled = false;
        world.StepFrames(3, Step);
        Assert.Equal(10, module.Updates);
    }

    [Fact]
    public void AFailingModuleIsReportedAndTheOthersGoOn()
    {
        using var log = new LogCapture();
        var truck = Tractor(Vector3.Zero);
        var failing = truck.GameObject.AddComponent<CountingModuleWrapper>().Module;
        var fine = new CountingModule();
        truck.Modules.AddModule(fine);
        failing.Fail = true;
        world.StepFrames(5, Step);
        // One report per step: the failing module is tried again each time instead of being
        // dropped after its first exception.
        Assert.Equal(5, log.Count("module failure on purpose"));
        Assert.Equal(5, fine.Updates);
        Assert.True(truck.Powertrain.Engine.IsRunning);
    }

    [Fact]
    public void TheFuelTankDrainsWithTheEnginesWorkAndStopsItWhenEmpty()
    {
        var truck = Tractor(Vector3.Zero);
        var fuel = truck.GameObject.AddComponent<FuelModuleWrapper>().Module;
        Assert.Equal(fuel.Capacity, fuel.Amount);
        Assert.Equal(1f, fuel.FuelFraction);

        world.StepSeconds(2f, Step);
        float idle = fuel.CurrentConsumption;
        Assert.Equal(fuel.IdleConsumption, idle, 0.01f);
        driver.Gear = 1;
        driver.ThrottleAmount = 1f;
        world.StepSeconds(1f, Step);
        // First gear was requested only to leave neutral. Withdrawing the request lets the gearbox
        // choose while the truck pulls at full throttle.
        driver.Gear = Transmission.NoGearRequest;
        world.StepSeconds(5f, Step);
        Assert.True(fuel.CurrentConsumption > 20f * idle, $"full load should burn far more than idle: {fuel.CurrentConsumption:F1} L/h");
        Assert.True(fuel.Amount < fuel.Capacity);

        // Leaves almost nothing in the tank, so it runs dry within the next second and the engine
        // stops through consumption, not by an order.
        fuel.Amount = 0.001f;
        world.StepSeconds(1f, Step);
        Assert.True(fuel.IsEmpty);
        Assert.False(truck.Powertrain.Engine.IsRunning);
        // A start attempt on an empty tank must still have failed after 3 s.
        driver.Press("EngineStartStop");
        world.StepSeconds(3f, Step);
        Assert.False(truck.Powertrain.Engine.IsRunning);

        // Amounts above the capacity are cut down to it, and NaN must not get into the tank: it
        // still reads full afterwards.
        fuel.Amount = 10_000f;
        Assert.Equal(fuel.Capacity, fuel.Amount);
        fuel.Amount = float.NaN;
        Assert.Equal(fuel.Capacity, fuel.Amount);
    }

    [Fact]
    public void CruiseControlHoldsTheSpeedItWasSetAtUntilTheBrake()
    {
        var truck = Tractor(Vector3.Zero);
        var cruise = truck.GameObject.AddComponent<CruiseControlModuleWrapper>().Module;
        driver.Gear = 1;
        driver.ThrottleAmount = 1f;
        world.Step(Step);
        driver.Gear = Transmission.NoGearRequest;
        while (truck.Speed < 60f / 3.6f) world.Step(Step);
        // With the pedal released, only cruise control can hold the speed, set at about 60 km/h
        // (16.7 m/s), to within 0.6 m/s for 15 s.
        driver.ThrottleAmount = 0f;
        driver.Press("CruiseControl");
        world.Step(Step);
        Assert.True(cruise.Active);
        float target = cruise.TargetSpeed;
        world.StepSeconds(15f, Step);
        Assert.Equal(target, truck.Speed, 0.6f);

        driver.BrakeAmount = 0.3f;
        world.StepFrames(2, Step);
        Assert.False(cruise.Active);
    }

    [Fact]
    public void CruiseControlDoesNotEngageAtACrawl()
    {
        var truck = Tractor(Vector3.Zero);
        var cruise = truck.GameObject.AddComponent<CruiseControlModuleWrapper>().Module;
        world.Step(Step);
        // Toggled directly, with the truck standing in neutral, so the refusal comes from the
        // module and not from an unread press.
        cruise.Toggle();
        Assert.False(cruise.Active);
    }
}
