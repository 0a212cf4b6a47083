using Engine.Loop;
using Game.Vehicles.Lights;
using Kits.VehiclePhysics;
using static Game.Vehicles.Lights.VehicleLightComponent;

namespace Game.Tests.Vehicles.Lights;

/// <summary>A catalogue truck with its lamps, and questions about what its lamps show.</summary>
public sealed class LightRig
{
    public const float Frame = 1f / 60f;

    private readonly EngineWorld world;

    public LightRig(EngineWorld world, string key = TestTrucks.FourByTwo)
    {
        this.world = world;
        TestTrucks.FlatGround();
        Truck = TestTrucks.Build(key);
        Lights = Truck.GetComponentInChildren<VehicleLights>()!;
        world.Step(Frame);
    }

    public VehicleController Truck { get; }

    public VehicleLights Lights { get; }

    public IEnumerable<VehicleLightComponent> Parts(VehicleLightType type) => Lights.lightComponents.Where(p => p.type == type);

    public VehicleLightComponent Part(VehicleLightType type) => Parts(type).First();

    /// <summary>The types with a lit part, in type order, as "LowBeam,Tail".</summary>
    public string LitTypes() => string.Join(",", Lights.lightComponents.Where(p => p.active).Select(p => p.type).Distinct().Order());

    public void RunEngine()
    {
        var engine = Truck.Powertrain.Engine;
        engine.FlyingStart = true;
        engine.StartEngine();
    }

    /// <summary>
    /// Holds the light manager still (its vehicle does not step), so each lamp's flag stays as the test sets it.
    /// </summary>
    public void FreezeManager() => Truck.Enabled = false;

    public void Step(int frames = 1) => world.StepFrames(frames, Frame);
}
